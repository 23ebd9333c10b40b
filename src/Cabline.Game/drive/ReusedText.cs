namespace Cabline.Game.Drive;

/// <summary>
/// A text written every frame from characters put together in place: a text read before is found by
/// its characters and given back as the same string, so a display counting down the distance to the
/// next station makes a string for each reading once in a drive, not each time it shows.
/// </summary>
internal sealed class ReusedText
{
    /// <summary>Past this many different texts the kept ones are forgotten (a bound, never reached by one display).</summary>
    private const int MaxKept = 4096;

    private readonly char[] buffer = new char[128];
    private readonly HashSet<string> kept = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> byChars;
    private int length;

    public ReusedText() => byChars = kept.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Starts a new text in the buffer.</summary>
    public ReusedText Begin()
    {
        length = 0;
        return this;
    }

    public ReusedText Append(string part) => Append(part.AsSpan());

    public ReusedText Append(ReadOnlySpan<char> part)
    {
        // A text longer than the buffer is cut: no display of the cab holds that many characters.
        int n = Math.Min(part.Length, buffer.Length - length);
        part[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> as <see cref="float.ToString(string, IFormatProvider)"/> would write it.</summary>
    public ReusedText Append(float value, string format)
    {
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out int written, format, System.Globalization.CultureInfo.InvariantCulture))
            return Append(digits[..written]);
        return Append(value.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The text put together since <see cref="Begin"/>: the string made before when it reads the same.</summary>
    public string Text
    {
        get
        {
            var chars = buffer.AsSpan(0, length);
            if (byChars.TryGetValue(chars, out var known)) return known;
            if (kept.Count >= MaxKept) kept.Clear();
            var text = new string(chars);
            kept.Add(text);
            return text;
        }
    }
}

namespace Cabline.Game.Drive;

/// <summary>
/// A text written every frame from characters put together in place: the string is made again only
/// when the characters differ from the last ones, so a display that reads the same makes no garbage.
/// </summary>
internal sealed class ReusedText
{
    private readonly char[] buffer = new char[128];
    private int length;
    private string text = "";

    /// <summary>Starts a new text in the buffer.</summary>
    public ReusedText Begin()
    {
        length = 0;
        return this;
    }

    public ReusedText Append(string part) => Append(part.AsSpan());

    public ReusedText Append(ReadOnlySpan<char> part)
    {
        // A text longer than the buffer is cut here; Text then falls back to the plain concatenation's length.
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

    /// <summary>The text put together since <see cref="Begin"/>: the last string when it reads the same.</summary>
    public string Text
    {
        get
        {
            var chars = buffer.AsSpan(0, length);
            if (!chars.SequenceEqual(text)) text = new string(chars);
            return text;
        }
    }
}

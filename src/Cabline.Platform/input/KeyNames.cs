namespace Cabline.Platform;

/// <summary>The names of keys as scripts, settings and the key list write them ("Escape", "Up", "H", "7").</summary>
public static class KeyNames
{
    /// <summary>The key called <paramref name="name"/> (any case; "Escape", "Esc" and "back" are <see cref="Key.Back"/>), or null.</summary>
    public static Key? Parse(string name)
    {
        var n = name.Trim();
        if (n.Length == 0) return null;
        if (n.Equals("Escape", StringComparison.OrdinalIgnoreCase) || n.Equals("Esc", StringComparison.OrdinalIgnoreCase)
            || n.Equals("back", StringComparison.OrdinalIgnoreCase)) return Key.Back;
        if (n.Equals("Return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) return Key.D0 + (n[0] - '0');
        // Enum parsing also takes numbers ("3" is handled above): only names are keys.
        if (!char.IsAsciiLetter(n[0])) return null;
        return Enum.TryParse<Key>(n, ignoreCase: true, out var k) ? k : null;
    }

    /// <summary>How the key list shows a key.</summary>
    public static string Display(Key k) => k switch
    {
        Key.Back => "Esc",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        _ => k.ToString(),
    };
}

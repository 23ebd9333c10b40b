using System.Globalization;
using System.Text;

namespace Cabline.Game.Share;

/// <summary>The names of the card's picture files: "img_" + a time text when saved, "s_" + the local date and time when shared.</summary>
public static class ShareFileNames
{
    /// <summary>
    /// Characters no file name may hold on one of Linux, Windows or macOS (besides controls, blanks and
    /// invisible format marks, which are replaced too).
    /// </summary>
    private const string Unsafe = "/\\:*?\"<>|";

    /// <summary>
    /// A time in milliseconds as the card's name carries it: the 32-bit float in its short form (seven
    /// significant digits at most, rounded) with every "." removed; 1.5 gives "15".
    /// </summary>
    public static string TimeText(float milliseconds) =>
        milliseconds.ToString("G7", CultureInfo.InvariantCulture).Replace(".", "", StringComparison.Ordinal);

    /// <summary>The saved card's name without extension: "img_" + <see cref="TimeText"/>.</summary>
    public static string SavedCard(float milliseconds) => "img_" + TimeText(milliseconds);

    /// <summary>
    /// The shared card's file name: "s_", the local date and time in the default text form of
    /// <paramref name="culture"/> (the current one when null) made safe by <see cref="SafeText"/>, and ".png".
    /// </summary>
    public static string SharedCard(DateTime localTime, IFormatProvider? culture = null) =>
        "s_" + SafeText(localTime.ToString(culture ?? CultureInfo.CurrentCulture)) + ".png";

    /// <summary>
    /// <paramref name="text"/> with every blank, "/" and ":" replaced by "_", and so is every other
    /// character that a file name cannot hold on one of the three desktops (path separators, the
    /// Windows reserved marks, controls, other white space and invisible format marks): whatever a
    /// date format produces, the name stays one file name inside its folder.
    /// </summary>
    public static string SafeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pairedSurrogate = char.IsSurrogatePair(text, i);
            if (pairedSurrogate)
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            sb.Append(IsSafe(c) ? c : '_');
        }
        return sb.ToString();
    }

    private static bool IsSafe(char c)
    {
        if (Unsafe.Contains(c, StringComparison.Ordinal) || char.IsControl(c) || char.IsWhiteSpace(c) || char.IsSurrogate(c)) return false;
        var category = char.GetUnicodeCategory(c);
        return category is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse);
    }
}

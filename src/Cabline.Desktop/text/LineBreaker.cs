using System.Text;

namespace Cabline.Desktop.Text;

/// <summary>
/// Splits a label's text into lines: at every line feed, and, with a width, greedily at spaces or
/// between any two Chinese/Japanese/Korean characters (which have no spaces between words). Closing
/// punctuation stays with the character before it and opening punctuation with the one after it, so
/// no line starts with "，" or ends with "「". A word wider than the line is cut between characters.
/// </summary>
public static class LineBreaker
{
    private const string Closing = "，。、；：？！）」』》〉】〕…‥·・ー％,.;:!?)]}%";
    private const string Opening = "（「『《〈【〔([{";

    public static List<string> Break(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || raw.Length == 0 || measure(raw.TrimEnd()) <= maxWidth)
            {
                lines.Add(raw.TrimEnd());
                continue;
            }
            WrapParagraph(raw, maxWidth, measure, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var unit in Units(paragraph))
        {
            if (line.Length > 0)
            {
                string candidate = (line + unit).TrimEnd();
                if (measure(candidate) <= maxWidth)
                {
                    line.Append(unit);
                    continue;
                }
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
            }
            string piece = line.Length == 0 ? unit.TrimStart() : unit;
            if (piece.Length == 0) continue;
            if (measure(piece.TrimEnd()) <= maxWidth) line.Append(piece);
            else CutByCharacters(piece, maxWidth, measure, lines, line);
        }
        if (line.Length > 0) lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>Fills lines with as many characters of an over-wide unit as fit; the rest stays in <paramref name="line"/>.</summary>
    private static void CutByCharacters(string unit, float maxWidth, Func<string, float> measure, List<string> lines, StringBuilder line)
    {
        foreach (var rune in unit.EnumerateRunes())
        {
            string r = rune.ToString();
            if (line.Length > 0 && measure((line + r).TrimEnd()) > maxWidth)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                if (Rune.IsWhiteSpace(rune)) continue;
            }
            line.Append(r);
        }
    }

    /// <summary>The unbreakable pieces of a paragraph, each with its trailing spaces.</summary>
    internal static List<string> Units(string paragraph)
    {
        var units = new List<string>();
        var current = new StringBuilder();
        bool currentIsWord = false;   // a run of letters and digits that more letters may extend
        bool glueNext = false;        // the last piece was opening punctuation

        void Flush()
        {
            if (current.Length > 0) units.Add(current.ToString());
            current.Clear();
            currentIsWord = false;
        }

        foreach (var rune in paragraph.EnumerateRunes())
        {
            string s = rune.ToString();
            if (Rune.IsWhiteSpace(rune))
            {
                current.Append(s);
                currentIsWord = false;
                if (!glueNext) Flush();
                continue;
            }
            bool closing = Closing.Contains(s, StringComparison.Ordinal);
            bool opening = Opening.Contains(s, StringComparison.Ordinal);
            bool cjk = IsCjk(rune);

            if (closing)
            {
                // Stays with what came before; inside a Latin word ("08:42", "12,480") the word goes on.
                current.Append(s);
                currentIsWord &= rune.IsAscii;
                glueNext = false;
                continue;
            }
            if (glueNext)
            {
                current.Append(s);
                glueNext = opening;
                currentIsWord = !cjk && !opening;
                continue;
            }
            if (opening)
            {
                Flush();
                current.Append(s);
                glueNext = true;
                continue;
            }
            if (cjk)
            {
                Flush();
                current.Append(s);
                continue;
            }
            if (!currentIsWord) Flush();
            current.Append(s);
            currentIsWord = true;
        }
        Flush();
        return units;
    }

    /// <summary>Chinese, Japanese and Korean characters, between which a line may break anywhere.</summary>
    public static bool IsCjk(Rune r)
    {
        int c = r.Value;
        return c is >= 0x2E80 and <= 0x9FFF      // radicals, CJK punctuation, kana, unified ideographs
            or >= 0xAC00 and <= 0xD7AF           // Hangul syllables
            or >= 0xF900 and <= 0xFAFF           // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF           // full-width forms
            or >= 0x20000 and <= 0x3FFFF;        // ideographs beyond the basic plane
    }
}

using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Reads the translation file: tab-separated lines, each trimmed first; line 1 a title cell and the
/// language names; every further line a key and one text per language. Double quotes vanish and
/// "&lt;br&gt;" is a line break. Nothing in the file is fatal: odd lines are skipped or read as far as they go.
/// </summary>
public static class LocalizatorFile
{
    /// <summary>The largest translation file read: many times the game's own, little memory for one that never ends.</summary>
    public const int MaxBytes = 4 * BoundedFile.Megabyte;

    /// <summary>
    /// Appends the rows of <paramref name="text"/> to <paramref name="rows"/> and gives the header's
    /// languages; null (and no rows) when there is no header with at least one language cell.
    /// </summary>
    public static SystemLanguage[]? Parse(string text, List<Localizator.Trans> rows)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(rows);
        var lines = text.Split('\n');
        var header = Cells(lines[0]);
        if (header.Length < 2)
        {
            Log.Info($"{Localizator.FileName}: the first line names no language (a title cell, then a tab before each language); no translations");
            return null;
        }

        var languages = new SystemLanguage[header.Length - 1];
        for (int i = 1; i < header.Length; i++)
        {
            var known = LocalizatorLanguages.FromHeaderName(header[i]);
            languages[i - 1] = known ?? (i == 1 ? SystemLanguage.English : SystemLanguage.Unknown);
            if (known == null)
                Log.Info($"{Localizator.FileName}: \"{header[i]}\" in column {i} is no language name; the column counts as {languages[i - 1]}");
        }

        for (int n = 1; n < lines.Length; n++)
        {
            var cells = Cells(lines[n]);
            if (cells.Length < 2) continue;
            string key = Clean(cells[0]);
            if (key.Length == 0) continue;
            var values = new string[cells.Length - 1];
            for (int i = 1; i < cells.Length; i++) values[i - 1] = Clean(cells[i]).Replace("<br>", "\n", StringComparison.Ordinal);
            if (values.Length < languages.Length)
                Log.Info($"{Localizator.FileName} line {n + 1}: \"{key}\" has {values.Length} of {languages.Length} language cells; the missing ones show the key");
            rows.Add(new Localizator.Trans { code = key, val = values });
        }
        return languages;
    }

    private static string[] Cells(string line) => line.Trim().Split('\t');

    private static string Clean(string cell) => cell.Trim().Replace("\"", "", StringComparison.Ordinal);
}

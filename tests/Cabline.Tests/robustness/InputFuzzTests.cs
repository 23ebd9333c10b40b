/*
 * Runs damaged translation files, button messages and bridge calls through the game's own code
 * inside the test process. The seeded theories each try 300 inputs per seed and then a good input,
 * to show that nothing was left behind. As the right reading of random damage is not known, the
 * checkers test rules that hold for any input, and use the log to tell refused input from input
 * lost in silence. All choices of a case come from one seeded generator, so adding or moving a
 * draw changes the inputs after it. Engine, log and settings are shared, hence the common
 * collection and the resets around each test.
 */
using System.Text;
using Cabline.Game;
using Cabline.Game.I18n;
using Cabline.Game.Services;
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Tests.Robustness;

/// <summary>
/// Seeded random damage to two inputs the game reads in-process from outside: the translation file
/// and the messages of the native ad SDK. Every input is handled (read as far as it goes, or logged
/// and dropped), none escapes as an exception, and a good input afterwards reads exactly as before.
/// </summary>
[Collection("Global state")]
public sealed class InputFuzzTests : IDisposable
{
    private const int InputsPerSeed = 300;

    /// <summary>
    /// The settings store is replaced by one in memory, so what the game saves during a test does
    /// not go to a settings file.
    /// </summary>
    public InputFuzzTests()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
    }

    /// <summary>
    /// xUnit calls this after a failed test as well, so the in-memory store and the game state do
    /// not reach the next test.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        SettingsStore.Reset();
    }

    // ---------------------------------------------------------------- translation file

    private const string GoodTranslations =
        "Cabline translations\tEnglish\tRussian\tChinese\r\n" +
        "language_button\tEnglish\tРусский\t中文\r\n" +
        "hint\t\"change\" language\tсменить<br>язык\t更改语言\r\n" +
        "\r\n" +
        "share_caption\t my totals \tмои итоги\t我的成绩\r\n";

    /// <summary>
    /// Pieces that matter to a reader of this format: separators, quotes, byte order marks, whole
    /// and broken line-break tags, language names in odd letter case or unknown, numbers too large,
    /// and halves of surrogate pairs.
    /// </summary>
    private static readonly string[] translationTokens =
    {
        "\t", "\t\t", "\n", "\r\n", "\r", "\"", "\"\"", "\uFEFF", "\0", "<br>", "<br", "br>", " ", "\u00A0",
        "English", "russian", "ENGLISH", "Unknown", "Klingon", "99999999999999999999", "-2147483649", "1e400",
        "\uD800", "\uDFFF", "😀", "\\", "\\t", "#", "=",
    };

    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    public void Damaged_translation_files_are_read_as_far_as_they_go_and_never_crash(int seed)
    {
        var rng = new Random(seed);
        string packaged = PackagedTranslations();
        // Both good files are parsed before any damage, to be compared with the same parse at the
        // end.
        var goodBefore = ParseRows(GoodTranslations);
        var packagedBefore = ParseRows(packaged);
        // The header's first cell is a title, so only the cells after it name languages.
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.Chinese }, goodBefore.languages);
        // One row shows two rules of the format: the quotes around "change" are dropped, and the
        // <br> in the Russian text becomes a line break.
        Assert.Contains("hint: change language, сменить\nязык, 更改语言", goodBefore.rows);

        for (int n = 0; n < InputsPerSeed; n++)
        {
            // The base is the small file or the packaged one with equal chance; some kinds of
            // damage below ignore it and make a text from nothing.
            string text = DamagedTranslations(rng, rng.Next(2) == 0 ? GoodTranslations : packaged);
            CheckTranslationFile(text, rng, n);
        }

        // What went before leaves nothing behind: both good files read exactly as they did.
        var goodAfter = ParseRows(GoodTranslations);
        var packagedAfter = ParseRows(packaged);
        Assert.Equal(goodBefore.languages, goodAfter.languages);
        Assert.Equal(goodBefore.rows, goodAfter.rows);
        Assert.Equal(packagedBefore.languages, packagedAfter.languages);
        Assert.Equal(packagedBefore.rows, packagedAfter.rows);
        // The last text given to LoadOnly is still in place here. After a reset the packaged
        // translations must come back by themselves.
        Localizator.Reset();
        Assert.Equal(packagedBefore.rows, Localizator.translations.Select(t => t.ToString()));
        Assert.Equal("English", Localizator.s("language_button", SystemLanguage.English));
    }

    /// <summary>
    /// Whole files chosen by hand: nothing but marks or separators, a byte order mark in front of a
    /// later line, cells made only of quotes. Input number 0 is passed on purpose, since the
    /// checker tries a label only for multiples of ten.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("\0\0\0")]
    [InlineData("\n\n\n")]
    [InlineData("\t")]
    [InlineData("\t\n\t\n")]
    [InlineData("title\t\uD800\nkey\t\uDFFF\n")]
    [InlineData("\uFEFFtitle\tEnglish\n\uFEFFkey\tvalue\n")]
    [InlineData("title\tEnglish\tRussian\n\"\"\t\"\"\t\"\"\n\t\t\t\t\n")]
    public void Odd_whole_translation_files_are_handled(string text) => CheckTranslationFile(text, new Random(1), 0);

    /// <summary>Reads <paramref name="text"/> as the only file and checks what a reader of it can see.</summary>
    private static void CheckTranslationFile(string text, Random rng, int n)
    {
        // The checks below count log lines, so the log may hold only those of this input.
        Log.Reset();
        string shown = Shown(text);
        try
        {
            Localizator.LoadOnly(text);
        }
        catch (Exception e)
        {
            Assert.Fail($"input {n} ({shown}) threw {e}");
        }

        var languages = Localizator.Languages;
        var rows = Localizator.translations;
        var lines = Log.Lines;
        // A file whose header names no language must give no rows, and must say so in the log.
        if (languages.Count == 0)
        {
            Assert.True(rows.Length == 0, $"input {n} ({shown}): rows without a header");
            Assert.True(lines.Any(l => l.Contains("names no language", StringComparison.Ordinal)), $"input {n} ({shown}): refused without a log line");
        }
        // Whatever the damage, a row that is kept has a trimmed key that is not empty, and no
        // quote or tab in its cells.
        foreach (var row in rows)
        {
            Assert.True(row.code.Length > 0, $"input {n} ({shown}): a row with an empty key");
            Assert.True(row.code == row.code.Trim(), $"input {n} ({shown}): key \"{row.code}\" keeps its blanks");
            Assert.DoesNotContain('"', row.code);
            Assert.All(row.val, v => Assert.False(v.Contains('"') || v.Contains('\t'), $"input {n} ({shown}): cell \"{v}\" keeps a quote or tab"));
        }
        // A row with fewer texts than the header has languages is kept but logged. Comparing the
        // counts catches missing and doubled lines: with three languages, one row of two texts
        // needs exactly one line.
        int shortRows = rows.Count(r => r.val.Length < languages.Count);
        Assert.True(shortRows == lines.Count(l => l.Contains("language cells", StringComparison.Ordinal)),
            $"input {n} ({shown}): {shortRows} short rows, logged: {string.Join(" | ", lines)}");

        // Every lookup answers with the key or one of its row's texts, in every header language.
        var keys = rows.Select(r => r.code).Take(8).Append("no_such_key").ToArray();
        // Tries up to eight keys from the file and one made up, in each header language and in
        // German, which the header may not have.
        foreach (var key in keys)
            foreach (var language in languages.Append(SystemLanguage.German).Distinct())
            {
                string answer = Localizator.s(key, language);
                // Damage can repeat a key, so a text from any row with that key is accepted, as is
                // the key itself.
                Assert.True(answer == key || rows.Any(r => r.code == key && r.val.Contains(answer)), $"input {n} ({shown}): \"{key}\" in {language} gave \"{answer}\"");
            }

        // Now and then a label shows one of the keys in a random letter case.
        if (n % 10 == 0)
        {
            // The label takes its language from the device, so one of the header's languages is
            // picked when there are any.
            DeviceLanguage.Name = languages.Count > 0 ? languages[rng.Next(languages.Count)].ToString() : "English";
            var o = new SceneObject("label");
            var label = o.AddComponent<UiText>();
            o.AddComponent(new LocalizeText { Id = keys[rng.Next(keys.Length)], letters = (LocalizeText.CaseType)rng.Next(4) });
            // Even a key whose cell is empty has to leave some text in the label.
            Assert.False(string.IsNullOrEmpty(label.Text), $"input {n} ({shown}): a label shows nothing");
            SceneObject.Destroy(o);
        }
    }

    private static string DamagedTranslations(Random rng, string good)
    {
        // Cases 4 and 5 both go to the default, so about a third of the inputs are good files with
        // small edits.
        switch (rng.Next(6))
        {
            case 0:
                return RandomText(rng, rng.Next(0, 300), translationTokens);
            case 1:
            {
                // Random bytes read as the game reads the packaged file.
                var bytes = new byte[rng.Next(0, 400)];
                rng.NextBytes(bytes);
                if (rng.Next(3) == 0) bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray();
                // StreamReader drops a leading UTF-8 byte order mark and turns invalid bytes into
                // U+FFFD, so this yields text that a damaged file could really give.
                using var reader = new StreamReader(new MemoryStream(bytes));
                return reader.ReadToEnd();
            }
            case 2:
                // The + 1 lets the cut fall at either end, giving anything from an empty text to
                // the whole file.
                return good[..rng.Next(good.Length + 1)];
            case 3:
                return MutateLines(rng, good);
            default:
                return Mutate(rng, good, translationTokens);
        }
    }

    /// <summary>Line and cell damage: empty or missing header, missing and extra cells, duplicated, swapped and very long lines.</summary>
    private static string MutateLines(Random rng, string good)
    {
        // Splitting at the line feed alone leaves the carriage return of a CRLF file on the end of
        // each line, where it counts as part of the last cell.
        var lines = good.Split('\n').ToList();
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = rng.Next(lines.Count);
            switch (rng.Next(9))
            {
                case 0: lines.Insert(0, rng.Next(2) == 0 ? "" : "\t"); break;
                // The list must keep at least one line, because later edits index into it.
                case 1: lines.RemoveAt(at); if (lines.Count == 0) lines.Add(""); break;
                case 2:
                {
                    var cells = lines[at].Split('\t').ToList();
                    // Split returns at least one cell, so there is one to remove; taking the only
                    // one leaves an empty line.
                    cells.RemoveAt(rng.Next(cells.Count));
                    lines[at] = string.Join('\t', cells);
                    break;
                }
                case 3: lines[at] += string.Concat(Enumerable.Repeat("\textra", rng.Next(1, 60))); break;
                // Copies a line from anywhere to here, which usually gives two rows with the same
                // key.
                case 4: lines.Insert(at, lines[rng.Next(lines.Count)]); break;
                case 5:
                {
                    int other = rng.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                }
                // One cell of 1,000 to 69,999 equal characters, which may be blanks or quotes.
                case 6: lines[at] = lines[at] + "\t" + new string((char)rng.Next(0x20, 0x7f), rng.Next(1000, 70_000)); break;
                case 7: lines.Insert(at, "key" + e + "\t" + "99999999999999999999" + new string('9', rng.Next(400))); break;
                // About a third of the cells get a quote at the front that nothing closes.
                default: lines[at] = string.Join("\t", lines[at].Split('\t').Select(c => rng.Next(3) == 0 ? "\"" + c : c)); break;
            }
        }
        // Lines that kept their carriage return end in two of them when joined with CRLF, one more
        // oddity for the reader.
        return string.Join(rng.Next(4) == 0 ? "\r\n" : "\n", lines);
    }

    /// <summary>
    /// Calls the parser directly with a list of its own. Rows are turned into strings so that two
    /// parses are compared by content and not by object.
    /// </summary>
    private static (SystemLanguage[]? languages, string[] rows) ParseRows(string text)
    {
        var rows = new List<Localizator.Trans>();
        var languages = LocalizatorFile.Parse(text, rows);
        return (languages, rows.Select(r => r.ToString()).ToArray());
    }

    /// <summary>
    /// Reads the translations built into the game's assembly, so the damage starts from the real
    /// text.
    /// </summary>
    private static string PackagedTranslations()
    {
        using var stream = typeof(Localizator).Assembly.GetManifestResourceStream(Localizator.FileName)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // ---------------------------------------------------------------- the SDK's button message

    private static readonly string[] jsonTokens =
    {
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "\\uD800", "\\uDC00", "\\u0000", "null", "true", "false", "-0",
        "1e400", "99999999999999999999", "\0", "\uFEFF", "\t", "\r\n", "\n", " ", "//", "/*", "'", "\"text\"", "\"image\"", "😀", "\uD800",
    };

    [Theory]
    [InlineData(201)]
    [InlineData(202)]
    [InlineData(203)]
    [InlineData(204)]
    public void Damaged_button_messages_are_logged_or_delivered_with_the_stand_in_picture(int seed)
    {
        var rng = new Random(seed);
        string good = OmbrixSdkStandIn.ButtonMessage();
        // The picture is taken out of the good message so that other messages can carry it whole,
        // cut short or altered.
        byte[] png = Convert.FromBase64String(System.Text.Json.JsonDocument.Parse(good).RootElement.GetProperty("image").GetString()!);
        var (ads, received) = StartBridge();
        // Passing once before the damage shows that the bridge works, so a later failure comes
        // from the inputs.
        CheckGoodButton(ads, received);

        for (int n = 0; n < InputsPerSeed; n++)
            CheckButtonMessage(ads, received, DamagedButtonMessage(rng, good, png), n);

        // The same bridge has taken all the damaged messages, so anything they left behind would
        // show here.
        CheckGoodButton(ads, received);
    }

    /// <summary>
    /// Messages that once escaped as exceptions: a lone surrogate in the message itself ("LONE" stands
    /// for one here), and escapes the JSON reader accepts but cannot turn into text; a proper pair still reads.
    /// Message, whether a button is delivered, its picture's width, its label, the log fragment expected.
    /// </summary>
    [Theory]
    [InlineData("{\"text\":\"LONE\",\"image\":\"\"}", false, 0, null, "Error decode json")]
    [InlineData("LONE", false, 0, null, "Error decode json")]
    [InlineData("{\"text\":\"\\uD800\",\"image\":\"\"}", true, 1, null, "ButtonText Parse Error")]
    [InlineData("{\"text\":\"a\\uD800b\",\"image\":\"\\uD800\"}", true, 1, null, "ButtonImage Load Error: \"image\" is not Base64")]
    [InlineData("{\"text\":\"Play\",\"image\":\"\\uDC00AAAA\"}", true, 1, "Play", "ButtonImage Load Error: \"image\" is not Base64")]
    [InlineData("{\"text\":\"\\uD83D\\uDE00\",\"image\":\"\"}", true, 1, "😀", "ButtonImage Load Error")]
    public void Button_messages_that_are_no_valid_text_are_logged(string message, bool delivered, int width, string? label, string logged)
    {
        // Put in at run time because strings in attributes are stored as UTF-8, which cannot hold
        // half of a surrogate pair.
        message = message.Replace("LONE", "\uD800", StringComparison.Ordinal);
        var (ads, received) = StartBridge();
        CheckButtonMessage(ads, received, message, 0);
        Assert.Equal(delivered, received.Count == 1);
        if (delivered)
        {
            // A width of 1 is the substitute picture: a button is delivered even when its image
            // cannot be used.
            Assert.Equal(width, received[0].Texture!.Width);
            // A label that cannot be turned into text arrives as null and does not stop the
            // button.
            Assert.Equal(label, received[0].Text);
        }
        Assert.Contains(Log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        CheckGoodButton(ads, received);
    }

    /// <summary>
    /// Sets up the bridge and returns it with the list its buttons land in. LoadButton registers
    /// the callback once, and it stays in place for all the messages a test then passes to
    /// ButtonReceiver.
    /// </summary>
    private static (OmbrixAds ads, List<OmbrixButton> received) StartBridge()
    {
        var plugin = OmbrixMediation.Instance.GetGameObject();
        var ads = plugin.GetComponent<OmbrixAds>()!;
        ads.Init("");
        var received = new List<OmbrixButton>();
        ads.LoadButton(received.Add);
        NativeMessages.Reset();   // the stand-in's own answer is not wanted here
        return (ads, received);
    }

    /// <summary>
    /// Checks what must be true of any message: it gives no exception and at most one button, and
    /// either a log line says why none came or the button is complete.
    /// </summary>
    private static void CheckButtonMessage(OmbrixAds ads, List<OmbrixButton> received, string message, int n)
    {
        Log.Reset();
        received.Clear();
        string shown = Shown(message);
        try
        {
            ads.ButtonReceiver(message);
        }
        catch (Exception e)
        {
            Assert.Fail($"input {n} ({shown}) threw {e}");
        }
        var lines = Log.Lines;
        Assert.True(received.Count <= 1, $"input {n} ({shown}): {received.Count} buttons");
        if (received.Count == 0)
        {
            // Either kind of refusal is accepted, one for text that is not JSON and one for
            // content that cannot be used.
            Assert.True(lines.Any(l => l.Contains("Error decode json", StringComparison.Ordinal) || l.Contains("Parse Error", StringComparison.Ordinal)),
                $"input {n} ({shown}): dropped without a log line");
            return;
        }
        var b = received[0];
        Assert.NotNull(b.Texture);
        Assert.NotNull(b.Action);
        // Both bounds are allowed: a side of 1 belongs to the substitute, and a picture may be
        // exactly as large as the limit.
        Assert.InRange(b.Texture!.Width, 1, OmbrixAds.MaxButtonImageSide);
        Assert.InRange(b.Texture.Height, 1, OmbrixAds.MaxButtonImageSide);
        // Must agree with the picture's size both ways: a logged refusal with a real picture is
        // wrong, and so is a substitute without a log line.
        bool pictureRefused = lines.Any(l => l.Contains("ButtonImage Load Error", StringComparison.Ordinal));
        // A picture that did not load leaves the 1 × 1 stand-in, and only then.
        Assert.True(pictureRefused == (b.Texture.Width == 1 && b.Texture.Height == 1),
            $"input {n} ({shown}): {b.Texture.Width} x {b.Texture.Height}, logged: {string.Join(" | ", lines)}");
        Assert.NotNull(b.GetSprite());
    }

    private static void CheckGoodButton(OmbrixAds ads, List<OmbrixButton> received)
    {
        Log.Reset();
        received.Clear();
        AdRequestLog.Reset();
        ads.ButtonReceiver(OmbrixSdkStandIn.ButtonMessage());
        var b = Assert.Single(received);
        Assert.Equal(OmbrixSdkStandIn.ButtonLabel, b.Text);
        Assert.Equal((128, 128), (b.Texture!.Width, b.Texture.Height));
        // Running the action must reach the SDK, which the request log shows as a RunButtonAction
        // call.
        b.Action!();
        Assert.Contains(AdRequestLog.Requests, r => r.service == OmbrixSdkStandIn.ServiceName && r.op == "RunButtonAction");
        // The match is case-sensitive and covers the decode, parse and image load messages that
        // the other checks look for.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Error", StringComparison.Ordinal));
    }

    private static string DamagedButtonMessage(Random rng, string good, byte[] png)
    {
        // Two of the seven cases build button-like objects, since most other damage is likely to
        // stop at the JSON reader and never reach the button code.
        switch (rng.Next(7))
        {
            case 0:
                return RandomText(rng, rng.Next(0, 200), jsonTokens);
            case 1:
            {
                var bytes = new byte[rng.Next(0, 300)];
                rng.NextBytes(bytes);
                // Invalid bytes become U+FFFD here, so this case gives odd text but no halves of
                // surrogate pairs.
                return Encoding.UTF8.GetString(bytes);
            }
            case 2:
                return good[..rng.Next(good.Length + 1)];
            case 3:
                // Up to 2,999 levels deep. A reader that called itself for each level without a
                // limit could exhaust the stack, and .NET ends the process then, with nothing to
                // catch.
                return Nested(rng, rng.Next(1, 3000), rng.Next(2) == 0 ? "\"x\"" : ButtonShaped(rng, png));
            case 4:
            case 5:
                return ButtonShaped(rng, png);
            default:
                return Mutate(rng, good, jsonTokens);
        }
    }

    /// <summary>An object with the two members, each of a random kind, maybe missing, doubled or with company.</summary>
    private static string ButtonShaped(Random rng, byte[] png)
    {
        var members = new List<string>();
        // Each of the two main members is missing one time in eight.
        if (rng.Next(8) != 0) members.Add("\"text\":" + RandomJsonValue(rng, png));
        if (rng.Next(8) != 0) members.Add("\"image\":" + RandomJsonValue(rng, png));
        // One time in four a main member is added again, so it may appear twice with different
        // values.
        if (rng.Next(4) == 0) members.Add((rng.Next(2) == 0 ? "\"text\":" : "\"image\":") + RandomJsonValue(rng, png));
        if (rng.Next(4) == 0) members.Add("\"Text2\":" + RandomJsonValue(rng, png));
        // Sorting by random keys shuffles the members; each key is drawn once per member, so the
        // order is repeatable for a seed.
        members = members.OrderBy(_ => rng.Next()).ToList();
        string body = "{" + string.Join(",", members) + "}";
        // Half of the results are plain objects, the rest sit in a list, follow a byte order mark
        // or have blanks around them.
        return rng.Next(6) switch
        {
            0 => "[" + body + "]",
            1 => "\uFEFF" + body,
            2 => " \t\r\n" + body + "\r\n",
            _ => body,
        };
    }

    /// <summary>
    /// Label and picture draw from the same sixteen kinds, so a picture can land in the label and a
    /// number or list in the picture.
    /// </summary>
    private static string RandomJsonValue(Random rng, byte[] png)
    {
        switch (rng.Next(16))
        {
            case 0: return "null";
            case 1: return rng.Next(2) == 0 ? "true" : "false";
            case 2: return new[] { "0", "-1", "1e400", "-99999999999999999999", "1.5", "-0" }[rng.Next(6)];
            case 3: return "[]";
            case 4: return "{\"text\":\"Play\"}";
            case 5: return "\"Play\"";
            // A run of A is valid Base64 when its length is a multiple of four, but it decodes to
            // zero bytes, which are no picture.
            case 6: return "\"" + new string('A', rng.Next(0, 200_000)) + "\"";
            // Escapes that are correct JSON by their form, though the first four leave half of a
            // surrogate pair without its partner.
            case 7: return "\"" + new[] { "\\uD800", "\\uDC00", "\\uDBFF\\uD800", "a\\uD800", "\\u0000", "\\\"", "\\n\\t" }[rng.Next(7)] + "\"";
            case 8: return "\"" + Convert.ToBase64String(png) + "\"";
            // The end is below the full length, so at least one byte is missing and perhaps all of
            // them.
            case 9: return "\"" + Convert.ToBase64String(png[..rng.Next(png.Length)]) + "\"";
            case 10:
            {
                // Works on a copy, because the same array feeds all later inputs of the run.
                var damaged = (byte[])png.Clone();
                for (int i = rng.Next(1, 6); i > 0; i--) damaged[rng.Next(damaged.Length)] = (byte)rng.Next(256);
                return "\"" + Convert.ToBase64String(damaged) + "\"";
            }
            case 11:
            {
                var bytes = new byte[rng.Next(0, 200)];
                rng.NextBytes(bytes);
                // Starts the noise with the PNG signature, so that it passes a check of the first
                // bytes and fails further in. Shorter arrays have no room for it and stay as they
                // are.
                if (bytes.Length >= 8) new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
                return "\"" + Convert.ToBase64String(bytes) + "\"";
            }
            // The place is drawn from 0 to 99, so the picture's Base64 must be at least 99
            // characters long or Insert throws.
            case 12: return "\"" + Convert.ToBase64String(png).Insert(rng.Next(100), new[] { " ", "=", "\\n", "*", "\\u0000" }[rng.Next(5)]) + "\"";
            // Backslashes are doubled before quotes are escaped; the other way round, the
            // backslash put before each quote would be doubled too. Raw control characters stay
            // in, which JSON does not allow inside a string.
            case 13: return "\"" + RandomText(rng, rng.Next(0, 40), jsonTokens).Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
            case 14: return Nested(rng, rng.Next(1, 200), "\"Play\"");
            default: return "{\"image\":" + (rng.Next(2) == 0 ? "\"\"" : "[1,2]") + "}";
        }
    }

    /// <summary>
    /// Wraps the inner text in lists and objects chosen at random. Closing marks come off a stack
    /// in reverse order, so the nesting itself is balanced: two levels around "x" can give
    /// [{"text":"x"}].
    /// </summary>
    private static string Nested(Random rng, int depth, string inner)
    {
        var s = new StringBuilder();
        var closers = new Stack<char>();
        for (int i = 0; i < depth; i++)
        {
            if (rng.Next(2) == 0)
            {
                s.Append('[');
                closers.Push(']');
            }
            else
            {
                s.Append("{\"text\":");
                closers.Push('}');
            }
        }
        s.Append(inner);
        while (closers.Count > 0) s.Append(closers.Pop());
        return s.ToString();
    }

    // ---------------------------------------------------------------- messages and calls across the bridge

    private static readonly string[] messageMethods = { "MessageHandler", "ButtonReceiver", "SendEvent", "messagehandler", "ButtonReceiver ", "ShowAd", "", "Update", "Init" };

    /// <summary>
    /// Names in the SDK's spelling, two that differ only in letter case, and an empty one.
    /// </summary>
    private static readonly string[] sdkCalls = { "init", "ShowAd", "isAdReady", "LoadButton", "RunButtonAction", "setPersonalizedAds", "SendEvent", "showad", "", "Init" };

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    public void Random_messages_and_calls_across_the_SDK_bridge_are_received_or_logged(int seed)
    {
        var rng = new Random(seed);
        string good = OmbrixSdkStandIn.ButtonMessage();
        var (ads, received) = StartBridge();
        int closed = 0;
        ads.OnAdClosed += () => closed++;
        INativeObject session = (INativeObject)new OmbrixSdkStandIn().CallStatic("init", false, "")!;

        for (int n = 0; n < InputsPerSeed; n++)
        {
            Log.Reset();
            string objectName = rng.Next(5) == 0 ? Mutate(rng, OmbrixAds.GAME_OBJECT_NAME, jsonTokens) : OmbrixAds.GAME_OBJECT_NAME;
            string method = rng.Next(4) == 0 ? Mutate(rng, messageMethods[rng.Next(messageMethods.Length)], jsonTokens) : messageMethods[rng.Next(messageMethods.Length)];
            // Two of the six draws fall to the default, so a third of the arguments are random
            // text.
            string? argument = rng.Next(6) switch
            {
                0 => null,
                1 => "ad_closed",
                2 => Mutate(rng, "ad_closed", jsonTokens),
                3 => Mutate(rng, good, jsonTokens),
                _ => RandomText(rng, rng.Next(0, 80), jsonTokens),
            };
            string shown = $"{Shown(objectName)} {Shown(method)} {Shown(argument ?? "null")}";
            // Messages posted in earlier rounds can raise the count as well, so each delivery is
            // measured from just before it.
            int closedBefore = closed;
            bool delivered;
            try
            {
                delivered = NativeMessages.Deliver(objectName, method, argument);
            }
            catch (Exception e)
            {
                Assert.Fail($"message {n} ({shown}) threw {e}");
                // Assert.Fail always throws, but the compiler would otherwise see the result as
                // unassigned after the catch.
                return;
            }
            var lines = Log.Lines;
            // A receiver that throws is caught and logged by the delivery; for these inputs that is a crash all the same.
            Assert.False(lines.Any(l => l.Contains(" failed: ", StringComparison.Ordinal)), $"message {n} ({shown}): {string.Join(" | ", lines)}");
            // Only a message that was not delivered has to leave a line; a delivered one may be
            // silent.
            if (!delivered) Assert.True(lines.Count > 0, $"message {n} ({shown}): dropped without a log line");
            // Worked out from the actual texts and not from the draws, because a damaged name can
            // come out unchanged, for example when a character is swapped with itself.
            bool adClosed = objectName == OmbrixAds.GAME_OBJECT_NAME && method == "MessageHandler" && argument == "ad_closed";
            Assert.True(closed - closedBefore == (adClosed ? 1 : 0), $"message {n} ({shown}): closed {closed - closedBefore} times");

            // Calls the other way, with arguments of any kind: answered, or logged and ignored.
            Log.Reset();
            string call = rng.Next(4) == 0 ? Mutate(rng, sdkCalls[rng.Next(sdkCalls.Length)], jsonTokens) : sdkCalls[rng.Next(sdkCalls.Length)];
            var args = Enumerable.Range(0, rng.Next(0, 7)).Select(_ => RandomArgument(rng)).ToArray();
            shown = $"{Shown(call)}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})";
            object? answer;
            try
            {
                answer = rng.Next(3) == 0 ? new OmbrixSdkStandIn().CallStatic(call, args) : session.Call(call, args);
            }
            catch (Exception e)
            {
                Assert.Fail($"call {n} ({shown}) threw {e}");
                return;
            }
            // The call may succeed or be ignored, so only the kind of answer is checked: nothing,
            // a yes or no, or a native object.
            Assert.True(answer is null or bool or INativeObject, $"call {n} ({shown}) answered {answer}");

            // Posted messages wait for the pump, which delivers them on a later frame.
            if (rng.Next(10) == 0)
            {
                // The delay runs from -3 to 2, so zero and negative delays are tried too.
                NativeMessages.Post(objectName, method, argument, rng.Next(-3, 3));
                Engine.RunFrame();
                Engine.RunFrame();
            }
        }

        // Let every queued answer arrive, then the stand-in's own button still comes through whole.
        for (int f = 0; f < OmbrixSdkStandIn.ButtonDelayFrames + 2; f++) Engine.RunFrame();
        // Calls made in the loop may have queued buttons of their own; the frames just run are
        // enough for all of them to arrive.
        Assert.Equal(0, NativeMessages.PendingCount);
        // Those late buttons have landed in the list, so it is emptied before the one that counts.
        received.Clear();
        ads.LoadButton(received.Add);
        // Exactly the stated delay this time: the button must be there by then, and only once.
        for (int f = 0; f < OmbrixSdkStandIn.ButtonDelayFrames; f++) Engine.RunFrame();
        var b = Assert.Single(received);
        Assert.Equal(OmbrixSdkStandIn.ButtonLabel, b.Text);
        Assert.Equal((128, 128), (b.Texture!.Width, b.Texture.Height));
        Log.Reset();
        ads.MessageHandler("ad_closed");
        // A proper message to the handler leaves no trace in the log, even after all the damage.
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Arguments of types a call may not expect, such as NaN, a bare object or an array, to show
    /// that they are checked before use.
    /// </summary>
    private static object? RandomArgument(Random rng) => rng.Next(9) switch
    {
        0 => null,
        1 => rng.Next(2) == 0,
        2 => rng.Next(),
        3 => double.NaN,
        4 => RandomText(rng, rng.Next(0, 20), jsonTokens),
        5 => new object(),
        6 => new[] { "a" },
        7 => 'x',
        _ => "",
    };

    // ---------------------------------------------------------------- shared damage

    /// <summary>A few edits of <paramref name="good"/>: deletions, duplications, swaps, inserted tokens and noise, truncation.</summary>
    private static string Mutate(Random rng, string good, string[] tokens)
    {
        var s = new StringBuilder(good);
        int edits = rng.Next(1, 6);
        for (int e = 0; e < edits; e++)
        {
            // The place may be just past the end, where text can be inserted but nothing removed.
            int at = rng.Next(s.Length + 1);
            // Keeps the stretch inside the text: at place 8 of 10 characters, a drawn length of 5
            // becomes 2. At the end it is 0, and removing or doubling it does nothing.
            int len = Math.Min(rng.Next(1, 12), s.Length - at);
            switch (rng.Next(7))
            {
                case 0: s.Remove(at, len); break;
                case 1: s.Insert(at, s.ToString(at, len)); break;
                case 2:
                    // Earlier edits can leave the text empty, and indexing it would then throw.
                    if (s.Length >= 2)
                    {
                        int a = rng.Next(s.Length), b = rng.Next(s.Length);
                        (s[a], s[b]) = (s[b], s[a]);
                    }
                    break;
                case 3: s.Insert(at, tokens[rng.Next(tokens.Length)]); break;
                case 4: s.Insert(at, RandomText(rng, rng.Next(1, 10), tokens)); break;
                // A length above 0 means that the place is inside the text, so the index is valid.
                // Any 16-bit value may be written, half of a surrogate pair included.
                case 5: if (len > 0) s[at] = (char)rng.Next(0, 0x10000); break;
                // Cuts only one time in three, since later edits have little left to work on after
                // a cut.
                default: if (rng.Next(3) == 0) s.Length = at; break;
            }
        }
        return s.ToString();
    }

    /// <summary>Printable ASCII, Cyrillic and CJK letters, any UTF-16 unit, and the given tokens, mixed.</summary>
    private static string RandomText(Random rng, int length, string[] tokens)
    {
        // The length counts pieces, not characters: a third of the pieces are tokens, which may be
        // several characters long.
        var s = new StringBuilder();
        for (int i = 0; i < length; i++)
        {
            s.Append(rng.Next(6) switch
            {
                0 => ((char)rng.Next(0x20, 0x7f)).ToString(),
                1 => ((char)rng.Next(0x400, 0x4ff)).ToString(),
                2 => ((char)rng.Next(0x4e00, 0x4f00)).ToString(),
                3 => ((char)rng.Next(0, 0x10000)).ToString(),
                _ => tokens[rng.Next(tokens.Length)],
            });
        }
        return s.ToString();
    }

    /// <summary>An input as it goes into a failure message: escaped and cut short.</summary>
    private static string Shown(string text)
    {
        var s = new StringBuilder("\"");
        foreach (char c in text.Length > 160 ? text[..160] : text)
            s.Append(c is < ' ' or '\\' or '"' or (>= '\uD800' and <= '\uDFFF') or '\uFEFF' ? $"\\u{(int)c:X4}" : c.ToString());
        if (text.Length > 160) s.Append($"…\" ({text.Length} chars)");
        else s.Append('"');
        return s.ToString();
    }
}

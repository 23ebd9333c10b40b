/*
 * Checks the journal of store writes, a text file with one JSON object per line, and the crash
 * check that compares it with what a store holds. The store tests attach a journal to the static
 * SettingsStore, write through a store and read the file back. Others write through the journal
 * directly or put raw bytes in the file, to get torn lines, bad lines and chosen histories.
 * Reading gives each key a list of ints and a list of texts, oldest first, and the check judges
 * the stored values by the ends of those lists.
 */
using System.Text;
using Cabline.Bench;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Platform;

[Collection("Global state")]
public sealed class StoreWriteJournalTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-journal-" + Guid.NewGuid().ToString("N"));
    private readonly string storePath;
    private readonly string journalPath;

    public StoreWriteJournalTests()
    {
        // The log and the attached journal are static, so lines or a journal from an earlier test
        // would otherwise show up in this one.
        Log.Reset();
        SettingsStore.Reset();
        Directory.CreateDirectory(folder);
        storePath = Path.Combine(folder, AppFolders.StoreFileName);
        journalPath = Path.Combine(folder, "writes.jsonl");
    }

    public void Dispose()
    {
        // Resetting closes an attached journal, so it has to come before its folder is deleted.
        SettingsStore.Reset();
        Log.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_write_the_store_makes_is_journalled_in_order_and_writes_it_skips_are_not()
    {
        // Attached before the first write, since a write made without a journal leaves no line.
        SettingsStore.Journal = StoreWriteJournal.Open(journalPath);
        // Quotes, a line break and non-ASCII letters in a key would break the one-line format if
        // they were not escaped.
        const string oddKey = "key \"quoted\"\nsecond line → 東京";
        using (var store = SettingsStore.Open(storePath))
        {
            store.SetInt("fare", 10);
            store.SetInt("fare", 10);                 // already stored: no write, no line
            store.SetString("fare", "say \"hi\"\n");
            store.SetInt("fare", -3);
            store.DeleteKey("fare");
            store.DeleteKey("fare");                  // nothing left to delete
            store.SetInt("fare", int.MaxValue);
            store.SetString(oddKey, "🚆 \0 \\ end");
            store.SetString(oddKey, "");
            store.DeleteKey("never-written");
        }

        var journal = StoreWriteJournal.Read(journalPath);
        // Ten calls, of which three change nothing: the repeated 10, the second delete and the
        // delete of a key that was never there.
        Assert.Equal(7, journal.CompleteLines);
        Assert.Equal(0, journal.UnreadableLines);
        Assert.False(journal.TornLastLine);
        // The key "never-written" is missing here because its delete made no line.
        Assert.Equal(new[] { "fare", oddKey }.Order(StringComparer.Ordinal), journal.Keys.Keys.Order(StringComparer.Ordinal));
        // The delete puts a null in both lists of the key, the ints here and the texts below.
        // Setting a text or an int adds only to its own list.
        Assert.Equal(new int?[] { 10, -3, null, int.MaxValue }, journal.Keys["fare"].Ints);
        Assert.Equal(new[] { "say \"hi\"\n", null }, journal.Keys["fare"].Texts);
        Assert.Empty(journal.Keys[oddKey].Ints);
        Assert.Equal(new[] { "🚆 \0 \\ end", "" }, journal.Keys[oddKey].Texts);
    }

    /// <summary>
    /// The third text looks like two journal lines itself. Were its line break written raw, reading
    /// would find writes to a key "other" and lose the real text.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("{\"k\":\"other\",\"d\":true}\n{\"k\":\"other\",\"i\":1}")]
    [InlineData("two\r\nlines\tand a tab")]
    [InlineData("東京 → 大阪 🚆 é")]
    [InlineData("nul \0 and \u001f inside")]
    [InlineData("lone \uD800 surrogate")]
    public void The_last_journalled_text_is_what_the_reopened_store_holds(string text)
    {
        SettingsStore.Journal = StoreWriteJournal.Open(journalPath);
        using (var store = SettingsStore.Open(storePath))
        {
            store.SetString("text", "before");
            store.SetString("text", text);
        }
        // Closes and detaches the journal, so that the store opened below is read without one
        // attached.
        SettingsStore.Reset();

        var texts = StoreWriteJournal.Read(journalPath).Keys["text"].Texts;
        using var reopened = SettingsStore.Open(storePath);
        Assert.Equal(2, texts.Count);
        // The text is compared with what the store gives back, not with the literal, because a
        // crash check has only the store to go by.
        Assert.Equal(reopened.GetString("text"), texts[^1]);
        // Only the lone surrogate cannot be kept as it is; both sides then agree on its replacement.
        if (!text.Contains('\uD800')) Assert.Equal(text, texts[^1]);
    }

    [Theory]
    [InlineData("{\"k\":\"fare\",\"i\":9")]
    [InlineData("{\"k\":\"fare\",\"i\":9}")]      // whole object, but its newline never came: still torn
    [InlineData("{\"k\":\"\u6771")]             // cut inside a multi-byte character (see the byte cut below)
    public void A_torn_last_line_is_ignored_and_cut_off_when_the_journal_is_opened_again(string tail)
    {
        using (var journal = StoreWriteJournal.Open(journalPath))
        {
            journal.RecordInt("fare", 1);
            journal.RecordInt("fare", 2);
        }
        byte[] tailBytes = Encoding.UTF8.GetBytes(tail);
        // The character takes three bytes in UTF-8. Dropping the last leaves two, as a kill in the
        // middle of a write could.
        if (tail.Contains('\u6771')) tailBytes = tailBytes[..^1];
        // Appended without a newline, which is what makes the line torn.
        using (var file = new FileStream(journalPath, FileMode.Append)) file.Write(tailBytes);

        var torn = StoreWriteJournal.Read(journalPath);
        Assert.True(torn.TornLastLine);
        // The torn line counts neither as complete nor as unreadable, so a kill in mid-line does
        // not by itself spoil the journal.
        Assert.Equal(2, torn.CompleteLines);
        Assert.Equal(0, torn.UnreadableLines);
        Assert.Equal(new int?[] { 1, 2 }, torn.Keys["fare"].Ints);

        // The next run's first line must not be glued to the torn one.
        using (var journal = StoreWriteJournal.Open(journalPath)) journal.RecordInt("fare", 3);
        var mended = StoreWriteJournal.Read(journalPath);
        Assert.False(mended.TornLastLine);
        Assert.Equal(0, mended.UnreadableLines);
        // The 9 is gone even where its object was whole: opening cuts back to the last newline,
        // and 3 follows 2 directly.
        Assert.Equal(new int?[] { 1, 2, 3 }, mended.Keys["fare"].Ints);
    }

    /// <summary>
    /// After the plain non-JSON line, each case breaks one rule: a value is missing, two are given,
    /// the key is no text, the int has a fraction or exceeds 32 bits (4294967296 is 2 to the 32nd),
    /// the delete flag is false, or the line is an array.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"k\":\"fare\"}")]
    [InlineData("{\"k\":\"fare\",\"i\":1,\"t\":\"x\"}")]
    [InlineData("{\"k\":7,\"i\":1}")]
    [InlineData("{\"k\":\"fare\",\"i\":1.5}")]
    [InlineData("{\"k\":\"fare\",\"i\":4294967296}")]
    [InlineData("{\"k\":\"fare\",\"d\":false}")]
    [InlineData("[\"fare\",1]")]
    public void A_complete_line_that_is_not_a_journal_line_is_skipped_logged_and_fails_the_check(string bad)
    {
        // The bad line stands between two good ones, to show that reading goes on after it.
        File.WriteAllText(journalPath, "{\"k\":\"fare\",\"i\":1}\n" + bad + "\n{\"k\":\"fare\",\"i\":2}\n");

        var journal = StoreWriteJournal.Read(journalPath);
        Assert.Equal(3, journal.CompleteLines);
        Assert.Equal(1, journal.UnreadableLines);
        Assert.Equal(new int?[] { 1, 2 }, journal.Keys["fare"].Ints);
        // The log counts lines from 1 and names the file.
        Assert.Contains(Log.Lines, l => l.Contains(journalPath) && l.Contains("line 2"));
        // A journal with a hole cannot vouch for the store, even when the values agree.
        var verdict = CrashStoreCheck.Compare(journal, new[] { new StoreEntry("fare", 2, null) });
        Assert.False(verdict.Passed);
        Assert.Contains("unreadable", verdict.Problem);
    }

    [Fact]
    public void A_missing_journal_reads_as_empty()
    {
        // Neither the file nor its folder exists, and reading must not throw for that.
        var journal = StoreWriteJournal.Read(Path.Combine(folder, "none", "writes.jsonl"));
        Assert.Empty(journal.Keys);
        Assert.Equal(0, journal.CompleteLines);
        Assert.False(journal.TornLastLine);
    }

    [Fact]
    public void Reset_and_a_replacing_journal_detach_and_close_the_one_before()
    {
        var first = StoreWriteJournal.Open(journalPath);
        SettingsStore.Journal = first;
        using (var store = SettingsStore.Open(storePath)) store.SetInt("fare", 1);
        SettingsStore.Reset();
        Assert.Null(SettingsStore.Journal);
        // Written with no journal attached, so the 2 reaches the store but not the file.
        using (var store = SettingsStore.Open(storePath)) store.SetInt("fare", 2);
        first.RecordInt("fare", 99);                  // closed: a late write through it is dropped, not thrown
        Assert.Equal(new int?[] { 1 }, StoreWriteJournal.Read(journalPath).Keys["fare"].Ints);

        var second = StoreWriteJournal.Open(journalPath);
        SettingsStore.Journal = second;
        // The right side is evaluated first: the same file is opened while the second journal
        // still has it open. Only then does the assignment close the second one, so opening must
        // allow for another open handle.
        SettingsStore.Journal = StoreWriteJournal.Open(journalPath);
        second.RecordInt("fare", 98);
        using (var store = SettingsStore.Open(storePath)) store.SetInt("fare", 3);
        // The 98 went through the closed journal and was dropped; the 3 went through the third
        // one.
        Assert.Equal(new int?[] { 1, 3 }, StoreWriteJournal.Read(journalPath).Keys["fare"].Ints);
    }

    [Fact]
    public void A_journal_that_cannot_be_opened_is_logged_and_left_out()
    {
        string blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "");
        string path = Path.Combine(blocked, "writes.jsonl");   // its folder is a file

        // The failure comes back as null and a log line instead of an exception, so the caller can
        // go on without a journal.
        Assert.Null(StoreWriteJournal.TryOpen(path));
        Assert.Contains(Log.Lines, l => l.Contains(path) && l.Contains("cannot be journalled"));
    }

    /// <summary>
    /// Journal ops: "i5" an int write, "tx" a text write, "d" a delete of the key "fare". The store holds
    /// <paramref name="storedInt"/> and <paramref name="storedText"/> for it afterwards.
    /// </summary>
    [Theory]
    [InlineData("i1 i2 i3", 3, null, true, false)]
    [InlineData("i1 i2 i3", 2, null, true, true)]
    [InlineData("i1 i2 i3", 1, null, false, false)]     // two writes old: lost data
    [InlineData("i1 i2 i3", null, null, false, false)]
    [InlineData("i1 i2 i3", 4, null, false, false)]     // newer than anything journalled
    [InlineData("i1", 1, null, true, false)]
    [InlineData("i1", null, null, true, true)]          // the first write was in flight
    [InlineData("i1", 0, null, false, false)]
    [InlineData("i1 i2 d", null, null, true, false)]
    [InlineData("i1 i2 d", 2, null, true, true)]        // the delete was in flight
    [InlineData("i1 i2 d", 1, null, false, false)]
    [InlineData("i1 d i1", 1, null, true, false)]
    [InlineData("ta tb tc", null, "c", true, false)]
    [InlineData("ta tb tc", null, "b", true, true)]
    [InlineData("ta tb tc", null, "a", false, false)]
    [InlineData("i7 ta", 7, null, true, true)]          // the int slot is kept; the text's first write in flight
    [InlineData("ta", 5, "a", false, false)]            // an int slot the journal never saw written
    [InlineData("", 4, null, false, false)]             // a key the journal never saw written
    public void The_check_accepts_only_the_last_or_the_last_but_one_journalled_value(
        string ops, int? storedInt, string? storedText, bool passes, bool midWrite)
    {
        using (var journal = StoreWriteJournal.Open(journalPath))
        {
            // A key that always agrees, which shows that a fault in "fare" is not blamed on
            // another key.
            journal.RecordInt("other", 1);
            // Without the option, the empty case would yield one empty string, and op[0] would
            // throw on it.
            foreach (string op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (op == "d") journal.RecordDelete("fare");
                else if (op[0] == 'i') journal.RecordInt("fare", int.Parse(op[1..]));
                else journal.RecordText("fare", op[1..]);
            }
        }
        var stored = new List<StoreEntry> { new("other", 1, null) };
        // When both values are null the store has no entry at all, which is how a deleted or never
        // written key looks.
        if (storedInt != null || storedText != null) stored.Add(new StoreEntry("fare", storedInt, storedText));

        // The slots are judged apart. For "i7 ta" with 7 stored and no text, the int is the last
        // one written and the missing text is the state before its first write, so the check
        // passes and names "fare" as cut off in mid-write. For "i1 i2 d" the int list is 1, 2,
        // null, so a stored 2 is the last but one.
        var verdict = CrashStoreCheck.Compare(StoreWriteJournal.Read(journalPath), stored);

        Assert.Equal(passes, verdict.Passed);
        Assert.Equal(midWrite ? "fare" : null, verdict.MidWriteKey);
        // Keys are counted from both sides: "fare" counts even if only the journal or only the
        // store knows it.
        Assert.Equal(2, verdict.KeysChecked);
        if (!passes) Assert.Contains("\"fare\"", verdict.Problem);
    }

    [Fact]
    public void A_fault_names_the_key_the_slot_the_expected_pair_and_what_was_found()
    {
        using (var journal = StoreWriteJournal.Open(journalPath))
        {
            // Three writes are the fewest that leave the first one two behind, outside the
            // accepted pair.
            foreach (int fare in new[] { 100, 200, 300 }) journal.RecordInt("allmoney", fare);
            journal.RecordText("note", "first\nline");
            journal.RecordText("note", "second");
            journal.RecordText("note", "third");
        }
        var verdict = CrashStoreCheck.Compare(StoreWriteJournal.Read(journalPath), new[]
        {
            new StoreEntry("allmoney", 100, null),
            new StoreEntry("note", null, "first\nline"),
        });

        // The expected pair is given newest first, and the line break in the text is printed
        // escaped, which keeps each fault on one line.
        Assert.Equal(new[]
        {
            "\"allmoney\" int: found 100, expected 300 or 200",
            "\"note\" text: found \"first\\nline\", expected \"third\" or \"second\"",
        }, verdict.Faults);
        Assert.Equal(string.Join("; ", verdict.Faults), verdict.Problem);
    }
}

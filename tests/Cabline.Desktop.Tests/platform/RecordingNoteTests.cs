/*
 * Two ways of tying output to a session recording are checked here: a text entry inside a PNG, and
 * the lines a crash report adds while a recording runs. The PNG tests work on bytes in memory and
 * compare decoded pixels. The crash test records real frames, writes the report and then reads the
 * recording file back. The recorder is static state, so each test starts from a fresh launch and
 * resets it at the end.
 */
using Cabline.Desktop.Backend;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Platform;

/// <summary>What a screenshot and a crash report say of the recording they were made in.</summary>
[Collection("Global state")]
public sealed class RecordingNoteTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-note-" + Guid.NewGuid().ToString("N")[..12]);

    public RecordingNoteTests()
    {
        LaunchReset.Fresh();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // Comes before the delete, in case a failed test left the recorder still writing into the
        // folder.
        SessionRecorder.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static Texture Picture()
    {
        var t = new Texture(3, 2, "picture");
        var px = t.PixelsForWrite;
        // Six pixels give reds 0 to 200 and greens 255 down to 105: no byte wraps and no two
        // pixels are alike, so a moved pixel would show.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 40), (byte)(255 - i * 30), 7, 255);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData("/tmp/session.cabline, frame 1234")]
    [InlineData("/home/игрок/записи/поездка 1.cabline, frame 7")]
    [InlineData("")]
    public void ATextEntryReadsBackAndLeavesThePictureAsItWas(string text)
    {
        var original = SkiaImages.EncodePng(Picture());
        var noted = PngTextChunk.Add(original, "Cabline recording", text);

        Assert.Equal(text, PngTextChunk.Read(noted, "Cabline recording"));
        // The input array must stay without the entry: the noted picture is a new one.
        Assert.Null(PngTextChunk.Read(original, "Cabline recording"));
        Assert.Null(PngTextChunk.Read(noted, "Another"));
        var decoded = SkiaImages.DecodePng(noted, "noted");
        Assert.Equal(Picture().Pixels.ToArray(), decoded.Pixels.ToArray());
    }

    [Fact]
    public void BytesThatAreNoPngAreRefused()
    {
        Assert.Throws<ArgumentException>(() => PngTextChunk.Add(new byte[] { 1, 2, 3 }, "Cabline recording", "x"));
        // A correct PNG signature followed by four stray bytes is no whole chunk. Reading answers
        // null there, while adding to bytes without a signature throws.
        Assert.Null(PngTextChunk.Read(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 255, 255, 255, 255 }, "Cabline recording"));
    }

    [Fact]
    public void ACrashReportNamesTheRecordingAndClosesItWithEveryActionWritten()
    {
        var recording = Path.Combine(folder, "session.cabline");
        SessionRecorder.Open(recording, new[] { "seed 7" });
        Keyboard.ReportDown(Key.H);
        Engine.RunFrame();
        Keyboard.ReportUp(Key.H);
        // One frame with the key down and four after its release make the five that the report
        // names.
        for (int i = 0; i < 4; i++) Engine.RunFrame();

        var err = new StringWriter();
        CrashReport.Write(err, new InvalidOperationException("the wheels came off"));

        var report = err.ToString();
        Assert.Contains("the game threw an unhandled exception: System.InvalidOperationException: the wheels came off", report);
        Assert.Contains($"recorded in {Path.GetFullPath(recording)}", report);
        Assert.Contains("(frame 5)", report);
        Assert.Contains($"./cabline --headless --script \"{Path.GetFullPath(recording)}\"", report);
        // Writing the report has closed the recording, which lets the file be read in full below.
        Assert.False(SessionRecorder.Recording);
        // Closed without an end line: the replay runs what was recorded and stops where the crash was.
        var lines = File.ReadAllLines(recording).Where(l => !l.StartsWith('#')).ToArray();
        Assert.Equal(new[] { "seed 7", "key H", "frames 3" }, lines);
    }

    [Fact]
    public void WithoutARecordingTheReportIsTheExceptionAlone()
    {
        var err = new StringWriter();
        CrashReport.Write(err, new InvalidOperationException("the wheels came off"));
        Assert.DoesNotContain("recorded", err.ToString());
        Assert.StartsWith("the game threw an unhandled exception: System.InvalidOperationException", err.ToString());
    }
}

/*
 * Checks that BoundedFile and GameSettings.Load stop at a byte limit, whatever the source claims
 * about its size. The sources are real files around the limit, /dev/zero, and EndlessStream, a
 * private stream that counts the bytes handed out. The settings tests go one level up: they load
 * an oversized file through GameSettings, then look at the resulting values and at the lines in
 * Log. The constructor resets the shared state and makes a temporary folder, which Dispose
 * deletes.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>Outside files are read no further than their limit: a huge or endless file costs the limit, then the fallback is used.</summary>
[Collection("Global state")]
public sealed class BoundedReadTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the random part gives each
    /// case a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-bounded-" + Guid.NewGuid().ToString("N")[..12]);

    public BoundedReadTests()
    {
        LaunchReset.Fresh();
        Log.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(999, true)]
    [InlineData(1000, true)]   // at the limit it is still read
    [InlineData(1001, false)]
    [InlineData(200_000, false)]
    public void A_file_up_to_the_limit_is_read_whole_and_a_larger_one_not_at_all(int size, bool read)
    {
        string path = Path.Combine(dir, "f");
        // The cast wraps at 256, so the bytes run 0 to 255 and start again; a read that was
        // shifted or cut short would not compare equal.
        var content = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);

        Assert.Equal(read, BoundedFile.TryReadAllBytes(path, 1000, out var bytes));
        // On refusal the result is empty, not the first 1000 bytes.
        Assert.Equal(read ? content : Array.Empty<byte>(), bytes);
    }

    [SkippableFact]
    public void An_endless_device_is_read_to_just_past_the_limit()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");

        // The device reports no useful length, so a check of the file size alone would let it
        // through; the limit has to hold while reading.
        Assert.False(BoundedFile.TryReadAllBytes("/dev/zero", BoundedFile.Megabyte, out _));
        Assert.False(BoundedFile.TryReadAllText("/dev/zero", BoundedFile.Megabyte, out _));
    }

    [Fact]
    public void An_endless_stream_is_read_no_further_than_one_byte_past_the_limit()
    {
        var endless = new EndlessStream();

        Assert.False(BoundedFile.TryReadAllText(endless, 5000, out string text));
        Assert.Equal("", text);
        // The one byte more tells a stream that ends at 5000 from one that goes on.
        Assert.Equal(5001, endless.Given);
    }

    [Fact]
    public void Text_is_read_as_file_read_all_text_reads_it_byte_order_marks_included()
    {
        string path = Path.Combine(dir, "t");
        File.WriteAllText(path, "{\"a\": \"站\"}", new System.Text.UnicodeEncoding(bigEndian: false, byteOrderMark: true));

        Assert.True(BoundedFile.TryReadAllText(path, 1000, out string text));
        Assert.Equal(File.ReadAllText(path), text);
    }

    [Fact]
    public void A_settings_file_over_the_limit_is_not_applied_and_the_log_names_it_and_the_limit()
    {
        string path = Path.Combine(dir, "settings.json");
        // Valid JSON that sets a value, padded past the limit.
        File.WriteAllText(path, "{\"windowWidth\": 1000" + new string(' ', GameSettings.MaxFileBytes) + "}");

        var settings = GameSettings.Load(path);

        Assert.Equal(GameSettings.LoadDefaultsOnly().GetInt("windowWidth"), settings.GetInt("windowWidth"));
        Assert.Contains(Log.Lines, l => l.Contains($"Settings file {path} is larger than 1 MB", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_settings_file_that_never_ends_gives_the_defaults_and_is_never_saved_over()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        string path = Path.Combine(dir, "settings.json");
        File.CreateSymbolicLink(path, "/dev/zero");

        var settings = GameSettings.Load(path);
        settings.Set("windowWidth", 1111);
        settings.SaveUser();

        Assert.Contains(Log.Lines, l => l.Contains($"Settings file {path} is larger than 1 MB", StringComparison.Ordinal));
        // A save that put a regular file in place of the link would leave LinkTarget null.
        Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
    }

    /// <summary>Zeros for ever, counting how many bytes were taken.</summary>
    private sealed class EndlessStream : Stream
    {
        public long Given { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Given; set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Fills the whole request, so Given adds up what the reader asked for, and the 0 that
        /// marks the end of a stream does not come for a non-empty request.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            Given += count;
            return count;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

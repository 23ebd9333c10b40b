using Cabline.Desktop.Backend;
using Xunit;

namespace Cabline.Desktop.Tests.Render;

/// <summary>A ready page's bands read on a worker ahead of their upload: in order, bounded, stopping at damage and at disposal.</summary>
public sealed class BandReadAheadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Bands of varied sizes, each filled with its own index, with a count of reads under way and done.</summary>
    private sealed class FakeBands
    {
        private readonly object gate = new();
        public readonly int[] Sizes;
        public int? DamagedAt;
        public int Reads;
        public int Consumed;
        public int MostAhead;
        public ManualResetEventSlim? Hold;
        public readonly ManualResetEventSlim Entered = new(false);

        public FakeBands(int count, int? damagedAt = null)
        {
            Sizes = Enumerable.Range(0, count).Select(i => 1000 + 317 * (i % 5)).ToArray();
            DamagedAt = damagedAt;
        }

        public bool Read(int index, Span<byte> into)
        {
            Entered.Set();
            Hold?.Wait(Patience);
            into[..Sizes[index]].Fill((byte)(index + 1));
            lock (gate)
            {
                Reads++;
                MostAhead = Math.Max(MostAhead, Reads - Consumed);
            }
            return index != DamagedAt;
        }

        public void Took()
        {
            lock (gate) Consumed++;
        }
    }

    [Fact]
    public void Every_band_comes_out_in_order_with_its_own_bytes_and_no_more_than_the_depth_is_read_ahead()
    {
        var bands = new FakeBands(23);
        using var ahead = new BandReadAhead(bands.Sizes, bands.Read);
        for (int i = 0; i < bands.Sizes.Length; i++)
        {
            // A slow consumer: the reader runs as far ahead as it may.
            if (i % 4 == 0) Thread.Sleep(5);
            Assert.True(ahead.Next(out var data));
            Assert.True(data.Length >= bands.Sizes[i]);
            Assert.All(data.AsSpan(0, bands.Sizes[i]).ToArray(), b => Assert.Equal((byte)(i + 1), b));
            bands.Took();
        }
        Assert.Equal(bands.Sizes.Length, bands.Reads);
        // The band handed out counts as one of the depth until the next is asked for.
        Assert.InRange(bands.MostAhead, 1, BandReadAhead.Depth);
        Assert.Throws<InvalidOperationException>(() => ahead.Next(out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(11)]
    public void A_damaged_band_is_told_at_its_place_and_nothing_after_it_is_read(int damaged)
    {
        var bands = new FakeBands(12, damaged);
        using var ahead = new BandReadAhead(bands.Sizes, bands.Read);
        for (int i = 0; i < damaged; i++) Assert.True(ahead.Next(out _));
        Assert.False(ahead.Next(out _));
        Thread.Sleep(50);   // a reader that went on past the damage would have read more by now
        Assert.Equal(damaged + 1, bands.Reads);
        // Asking past the damage is a caller's mistake, told at once rather than waited on for ever.
        Assert.Throws<InvalidOperationException>(() => ahead.Next(out _));
    }

    private static Thread Started(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void Disposing_ends_a_reader_waiting_for_room_or_in_a_read_and_nothing_is_read_after()
    {
        // Waiting for room: the consumer took one band of twenty and stopped.
        var bands = new FakeBands(20);
        var ahead = new BandReadAhead(bands.Sizes, bands.Read);
        Assert.True(ahead.Next(out _));
        var disposing = Started(ahead.Dispose);
        Assert.True(disposing.Join(Patience), "the reader did not stop");
        int reads = bands.Reads;
        Assert.InRange(reads, 1, BandReadAhead.Depth + 1);
        Thread.Sleep(50);
        Assert.Equal(reads, bands.Reads);

        // In a read: disposing waits for it (the file is closed only after), and starts no other.
        var held = new FakeBands(20) { Hold = new ManualResetEventSlim(false) };
        var inRead = new BandReadAhead(held.Sizes, held.Read);
        Assert.True(held.Entered.Wait(Patience), "the reader never began");
        var stopping = Started(inRead.Dispose);
        Assert.False(stopping.Join(100), "disposing did not wait for the read under way");
        held.Hold.Set();
        Assert.True(stopping.Join(Patience), "the reader did not stop after its read");
        Assert.Equal(1, held.Reads);
    }
}

using System.IO.Hashing;
using Cabline.Kit.Cache;

namespace Cabline.Tests.Kit;

/// <summary>The kit cache's own hash is xxHash64, however its content is fed to it.</summary>
public sealed class ContentHashTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]        // bytes only
    [InlineData(7)]        // a word of four and bytes
    [InlineData(31)]       // just short of a stripe
    [InlineData(32)]
    [InlineData(77)]       // stripes, words of eight, four, bytes
    [InlineData(1 << 20)]
    public void The_hash_of_a_whole_is_xxhash64(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);

        Assert.Equal(XxHash64.Hash(data), ContentHash.Of(data));
    }

    [Fact]
    public void Fed_in_pieces_of_any_size_it_is_the_hash_of_the_whole()
    {
        // A cache entry is fed a few bytes at a time (names, numbers) and a megabyte at a time (pages).
        var data = new byte[5000];
        new Random(9).NextBytes(data);
        var rnd = new Random(4);
        var hash = new ContentHash();
        for (int at = 0; at < data.Length;)
        {
            int n = Math.Min(data.Length - at, rnd.Next(0, 70));
            hash.Append(data.AsSpan(at, n));
            at += n;
        }

        Assert.Equal(XxHash64.Hash(data), hash.Finish());
    }
}

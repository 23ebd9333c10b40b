/*
 * Checks a list of fixed capacity that drops its oldest entry when a new one arrives at the cap.
 * Filled adds the numbers 1 to count, so each expected result can be read off as the last few
 * numbers. The tests cover reading order, clearing, index limits, changes during enumeration and
 * refused capacities.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

public sealed class RecentListTests
{
    private static RecentList<int> Filled(int capacity, int count)
    {
        var list = new RecentList<int>(capacity);
        for (int i = 1; i <= count; i++) list.Add(i);
        return list;
    }

    public static TheoryData<int, int, int[]> Fills => new()
    {
        { 3, 0, new int[0] },
        { 3, 2, new[] { 1, 2 } },
        { 3, 3, new[] { 1, 2, 3 } },
        // Past the cap the oldest go first, and the rest stay in the order they came.
        { 3, 4, new[] { 2, 3, 4 } },
        { 3, 7, new[] { 5, 6, 7 } },
        { 3, 9, new[] { 7, 8, 9 } },
        { 1, 5, new[] { 5 } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Keeps_the_newest_entries_oldest_first(int capacity, int added, int[] expected)
    {
        var list = Filled(capacity, added);
        // Enumeration, ToArray and the indexer must all agree on the order, also after wrapping.
        Assert.Equal(expected, list);
        Assert.Equal(expected, list.ToArray());
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.Equal(expected.Length, list.Count);
    }

    [Fact]
    public void After_a_clear_it_fills_from_the_start_again()
    {
        // Five adds into three places leave the list wrapped, so Clear has to forget the start
        // position as well as the count.
        var list = Filled(3, 5);
        list.Clear();
        Assert.Empty(list);
        list.Add(10);
        list.Add(11);
        Assert.Equal(new[] { 10, 11 }, list);
        list.Add(12);
        list.Add(13);
        Assert.Equal(new[] { 11, 12, 13 }, list);
    }

    [Theory]
    [InlineData(2)]   // before the cap
    [InlineData(5)]   // wrapped round
    public void An_index_outside_the_kept_entries_is_refused(int added)
    {
        var list = Filled(3, added);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
        // With two entries added, index 2 is below the capacity but holds nothing yet, and is
        // still refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    [Fact]
    public void Adding_while_reading_it_fails_rather_than_skipping_entries()
    {
        var list = Filled(3, 5);
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The list is already full, so Add leaves Count at 3; the enumerator must notice the
            // change by other means.
            foreach (var n in list) list.Add(n);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_capacity_below_one_is_refused(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RecentList<string>(capacity));
}

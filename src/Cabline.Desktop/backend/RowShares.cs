namespace Cabline.Desktop.Backend;

/// <summary>A block of rows split into shares of a few rows each, worked on by several workers at once.</summary>
internal static class RowShares
{
    /// <summary>Calls <paramref name="work"/> with each share's first row and the row after its last, for rows 0 … <paramref name="rows"/>.</summary>
    public static void For(int rows, int rowsPerShare, Action<int, int> work) =>
        Parallel.For(0, (rows + rowsPerShare - 1) / rowsPerShare,
            share => work(share * rowsPerShare, Math.Min(rows, (share + 1) * rowsPerShare)));
}

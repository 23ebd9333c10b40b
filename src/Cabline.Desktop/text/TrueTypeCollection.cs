using System.Buffers.Binary;

namespace Cabline.Desktop.Text;

/// <summary>
/// Takes one face out of a TrueType/OpenType collection (.ttc) as a standalone font file. The text
/// rasteriser only reads plain fonts, and Debian's CJK fonts ship as collections.
/// </summary>
public static class TrueTypeCollection
{
    private const int TableRecordSize = 16;
    private const int OffsetTableSize = 12;

    /// <summary>True for data that starts with the collection tag "ttcf".</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>How many faces the data holds: 1 for a plain font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..])) : 1;

    /// <summary>
    /// The face <paramref name="index"/> as a plain font: its table directory first, then its tables,
    /// each at a 4-byte boundary with the offsets rewritten. A plain font is returned as it is (index 0).
    /// Throws <see cref="InvalidDataException"/> on data that does not hold the face.
    /// </summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsCollection(data))
        {
            if (index != 0) throw new InvalidDataException($"face {index} asked of a font that is no collection");
            return data;
        }
        return ExtractFace((ReadOnlySpan<byte>)data, index);
    }

    /// <summary>
    /// The same from data the caller does not own (a font file another library has mapped): the
    /// face comes back as a new array, a plain font as a copy of it.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0) throw new InvalidDataException($"face {index} asked of a font that is no collection");
            return data.ToArray();
        }
        int faces = FaceCount(data);
        if (index < 0 || index >= faces) throw new InvalidDataException($"face {index} asked of a collection of {faces}");
        if (12 + 4 * (long)faces > data.Length) throw new InvalidDataException("collection header cut short");

        int directory = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]));
        if (directory < 0 || directory + OffsetTableSize > data.Length) throw new InvalidDataException($"face {index} directory outside the file");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[(directory + 4)..]);
        int headerSize = OffsetTableSize + TableRecordSize * tableCount;
        if (directory + headerSize > data.Length) throw new InvalidDataException($"face {index} table records outside the file");

        var tables = new (uint offset, uint length)[tableCount];
        long total = headerSize;
        for (int i = 0; i < tableCount; i++)
        {
            var record = data.Slice(directory + OffsetTableSize + i * TableRecordSize, TableRecordSize);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > data.Length) throw new InvalidDataException($"face {index} table {i} outside the file");
            tables[i] = (offset, length);
            total += Align4(length);
        }

        var font = new byte[checked((int)total)];
        data.Slice(directory, headerSize).CopyTo(font);
        long cursor = headerSize;
        for (int i = 0; i < tableCount; i++)
        {
            var (offset, length) = tables[i];
            data.Slice((int)offset, (int)length).CopyTo(font.AsSpan((int)cursor));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(OffsetTableSize + i * TableRecordSize + 8), (uint)cursor);
            cursor += Align4(length);
        }
        return font;
    }

    private static long Align4(uint n) => (n + 3L) & ~3L;
}

using System.Buffers.Binary;
using System.Text;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Adds a UTF-8 text entry (an iTXt chunk) to encoded PNG bytes, right after the header chunk, so
/// a picture can say what it was taken in; image viewers and <c>pngcheck -t</c> show it.
/// </summary>
public static class PngTextChunk
{
    private const int SignatureLength = 8;

    public static byte[] Add(byte[] png, string keyword, string text)
    {
        // The signature, then IHDR: length (4), type (4), 13 bytes of data, CRC (4).
        int headerEnd = SignatureLength + 4 + 4 + 13 + 4;
        if (png.Length < headerEnd || Encoding.ASCII.GetString(png, SignatureLength + 4, 4) != "IHDR")
            throw new ArgumentException("not a PNG with its header first", nameof(png));

        var data = new List<byte>(Encoding.Latin1.GetBytes(keyword)) { 0, 0, 0, 0, 0 };   // no compression, no language, no translation
        data.AddRange(Encoding.UTF8.GetBytes(text));
        var chunk = new byte[4 + 4 + data.Count + 4];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Count);
        Encoding.ASCII.GetBytes("iTXt", 0, 4, chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Count), Crc32(chunk.AsSpan(4, 4 + data.Count)));

        var result = new byte[png.Length + chunk.Length];
        png.AsSpan(0, headerEnd).CopyTo(result);
        chunk.CopyTo(result, headerEnd);
        png.AsSpan(headerEnd).CopyTo(result.AsSpan(headerEnd + chunk.Length));
        return result;
    }

    /// <summary>The text of the first iTXt entry named <paramref name="keyword"/>, or null.</summary>
    public static string? Read(byte[] png, string keyword)
    {
        int at = SignatureLength;
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12 + length > png.Length) return null;
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            var prefix = Encoding.Latin1.GetBytes(keyword + "\0");
            if (type == "iTXt" && body.StartsWith(prefix) && body.Length >= prefix.Length + 4)
            {
                // After the keyword: the compression flag and method, the language and translated keyword, each ended by 0.
                var rest = body[(prefix.Length + 2)..];
                int language = rest.IndexOf((byte)0);
                if (language < 0) return null;
                rest = rest[(language + 1)..];
                int translated = rest.IndexOf((byte)0);
                return translated < 0 ? null : Encoding.UTF8.GetString(rest[(translated + 1)..]);
            }
            at += 12 + length;
        }
        return null;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

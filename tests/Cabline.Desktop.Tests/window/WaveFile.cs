/*
 * Walks the chunks of a wave file, noting the format and the sample data, and decodes only after
 * the walk, so the two may come in either order. Other chunks are skipped.
 */
using System.Buffers.Binary;

namespace Cabline.Desktop.Tests.Window;

/// <summary>Reads the first channel of a RIFF wave file (16-bit integer or 32-bit float PCM) as floats.</summary>
public static class WaveFile
{
    public static (int rate, float[] samples) ReadFirstChannel(byte[] file)
    {
        if (file.Length < 12 || file[0] != 'R' || file[8] != 'W') throw new InvalidDataException("not a RIFF wave file");
        int channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        for (int i = 12; i + 8 <= file.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(file, i, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(i + 4));
            // A chunk that claims more bytes than the file still holds is cut to what is there.
            var body = file.AsSpan(i + 8, Math.Min(size, file.Length - i - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data") data = body;
            // Chunks are padded to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            i += 8 + size + (size & 1);
        }
        if (channels == 0 || data.IsEmpty) throw new InvalidDataException("wave file without format or data");
        // One frame holds a sample of every channel, 4 bytes for 16-bit stereo. The first channel
        // opens each frame, and an incomplete last frame is dropped.
        int frame = channels * bits / 8;
        var samples = new float[data.Length / frame];
        for (int f = 0; f < samples.Length; f++)
        {
            var s = data[(f * frame)..];
            samples[f] = bits switch
            {
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                32 => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => throw new InvalidDataException($"{bits}-bit samples"),
            };
        }
        return (rate, samples);
    }
}

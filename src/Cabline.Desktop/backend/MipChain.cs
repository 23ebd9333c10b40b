namespace Cabline.Desktop.Backend;

/// <summary>The pixel work of an upload: premultiplying straight-alpha RGBA and box-filtering mipmap levels.</summary>
public static class MipChain
{
    public static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var result = new byte[rgba.Length];
        Premultiply(rgba, result);
        return result;
    }

    /// <summary>Premultiplies straight-alpha RGBA into <paramref name="result"/> (at least as long).</summary>
    public static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                result[i] = rgba[i];
                result[i + 1] = rgba[i + 1];
                result[i + 2] = rgba[i + 2];
            }
            else if (a != 0)
            {
                result[i] = (byte)((rgba[i] * a + 127) / 255);
                result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
            else
            {
                result[i] = 0;
                result[i + 1] = 0;
                result[i + 2] = 0;
            }
            result[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// The halved rows of a band of <paramref name="rows"/> full-size rows (an odd last row is left
    /// out, as the whole-level halving leaves it), written from row <paramref name="firstRow"/> of <paramref name="dst"/>.
    /// </summary>
    public static void HalveInto(byte[] src, int width, int rows, byte[] dst, int nw, int firstRow)
    {
        for (int y = 0; y < rows / 2; y++)
        {
            int y0 = 2 * y, y1 = 2 * y + 1;
            for (int x = 0; x < nw; x++)
            {
                int x0 = 2 * x, x1 = 2 * x + 1;
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = ((firstRow + y) * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>The next mipmap level: each pixel the average of a 2×2 block (edge pixels repeat on odd sizes).</summary>
    public static (byte[] pixels, int width, int height) Halve(byte[] src, int width, int height)
    {
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return (dst, nw, nh);
    }
}

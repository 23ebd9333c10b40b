using System.Runtime.InteropServices;
using SkiaSharp;

namespace Cabline.Platform;

/// <summary>
/// The bridge between SkiaSharp bitmaps and engine textures, and the engine's PNG encode/decode
/// (drawn art, screenshots). Textures hold straight alpha, so everything passes through unpremultiplied RGBA.
/// </summary>
public static class SkiaImages
{
    /// <summary>Copies a bitmap of any colour type into a new texture (straight-alpha RGBA).</summary>
    public static Texture ToTexture(SKBitmap bmp, string name)
    {
        ArgumentNullException.ThrowIfNull(bmp);
        var texture = new Texture(bmp.Width, bmp.Height, name);
        var target = MemoryMarshal.AsBytes(texture.PixelsForWrite);
        if (bmp.ColorType == SKColorType.Rgba8888 && bmp.AlphaType == SKAlphaType.Unpremul && bmp.RowBytes == bmp.Width * 4)
        {
            bmp.GetPixelSpan().CopyTo(target);
        }
        else
        {
            using var straight = new SKBitmap(StraightInfo(bmp.Width, bmp.Height));
            using var src = bmp.PeekPixels();
            using var dst = straight.PeekPixels();
            if (src == null || dst == null || !src.ReadPixels(dst))
                throw new InvalidOperationException($"cannot read the pixels of bitmap {name} ({bmp.ColorType}, {bmp.AlphaType})");
            straight.GetPixelSpan().CopyTo(target);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A new straight-alpha RGBA bitmap with the texture's pixels; the caller disposes it.</summary>
    public static SKBitmap ToBitmap(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var bmp = new SKBitmap(StraightInfo(texture.Width, texture.Height));
        MemoryMarshal.AsBytes(texture.Pixels).CopyTo(bmp.GetPixelSpan());
        return bmp;
    }

    public static byte[] EncodePng(Texture texture)
    {
        using var bmp = ToBitmap(texture);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"cannot encode texture {texture.Name} as PNG");
        return data.ToArray();
    }

    /// <summary>Decodes PNG (or any format Skia reads) bytes; throws <see cref="InvalidDataException"/> on bytes that are no image.</summary>
    public static Texture DecodePng(byte[] png, string name)
    {
        ArgumentNullException.ThrowIfNull(png);
        using var codec = png.Length == 0 ? null : SKCodec.Create(new SKMemoryStream(png));
        if (codec == null)
            throw new InvalidDataException($"image {name}: {png.Length} bytes are not a readable image");
        var info = StraightInfo(codec.Info.Width, codec.Info.Height);
        using var bmp = new SKBitmap(info);
        var result = codec.GetPixels(info, bmp.GetPixels());
        if (result != SKCodecResult.Success)
            throw new InvalidDataException($"image {name}: decoding failed ({result})");
        return ToTexture(bmp, name);
    }

    private static SKImageInfo StraightInfo(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
}

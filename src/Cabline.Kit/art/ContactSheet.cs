/*
 * Draws named sprites into one bitmap, row by row, each scaled to fit its cell above a caption
 * with its name and pixel size, and returns the result as a texture. Sprites are cut from their
 * texture pages, and a chequered ground goes under each so that transparent areas can be seen.
 */
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>Lays pictures of the kit out in a labelled grid for looking them over.</summary>
internal static class ContactSheet
{
    /// <summary>
    /// Columns times rows must be at least names.Count for every picture to show, since later ones
    /// fall below the bitmap.
    /// </summary>
    public static Texture Render(ArtKit kit, IReadOnlyList<string> names, int columns, int rows, int cell, int labelHeight)
    {
        int cellH = cell + labelHeight;
        var info = new SKImageInfo(columns * cell, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(0x30, 0x33, 0x3A));

        var images = new Dictionary<Texture, SKImage>();
        try
        {
            using var font = new SKFont(SKTypeface.Default, labelHeight * 0.7f) { Subpixel = true };
            using var label = Draw.Solid(SKColors.White);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            for (int i = 0; i < names.Count; i++)
            {
                var sprite = kit.Get(names[i]);
                // Sprites may share a texture, so each page is converted once and its image kept
                // until the finally block disposes it.
                if (!images.TryGetValue(sprite.Texture, out var image))
                {
                    using var pageBmp = SkiaImages.ToBitmap(sprite.Texture);
                    image = SKImage.FromBitmap(pageBmp);
                    images[sprite.Texture] = image;
                }
                // Integer division picks the row: with 4 columns, cell 100 and label height 20, i
                // = 6 gives x0 = 200 and y0 = 120.
                float x0 = i % columns * cell, y0 = i / columns * cellH;
                var r = sprite.TextureRect;
                // The smaller ratio keeps the proportions and leaves at least 4 px free on each
                // side; small sprites are enlarged. In a 100 px cell, 600 × 360 becomes 92 × 55.2.
                float k = Math.Min((cell - 8f) / r.Width, (cell - 8f) / r.Height);
                float w = r.Width * k, h = r.Height * k;
                var dst = new SKRect(x0 + (cell - w) / 2, y0 + (cell - h) / 2, x0 + (cell + w) / 2, y0 + (cell + h) / 2);
                Checker(canvas, dst);
                canvas.DrawImage(image, new SKRect(r.X, r.Y, r.XMax, r.YMax), dst, sampling);
                string text = $"{names[i]} {r.Width:0}x{r.Height:0}";
                canvas.DrawText(text, x0 + cell / 2f, y0 + cell + labelHeight * 0.72f, SKTextAlign.Center, font, label);
            }
        }
        finally
        {
            foreach (var image in images.Values) image.Dispose();
        }
        canvas.Flush();
        return SkiaImages.ToTexture(bmp, "contact sheet");
    }

    private static void Checker(SKCanvas canvas, SKRect r)
    {
        using var light = Draw.Solid(new SKColor(0xD8, 0xD8, 0xD8));
        using var dark = Draw.Solid(new SKColor(0xB0, 0xB0, 0xB0));
        canvas.Save();
        canvas.ClipRect(r);
        canvas.DrawRect(r, light);
        const float s = 8;
        // Odd rows start 8 px further right, which staggers the squares; the clip trims those that
        // overrun the edge.
        for (float y = r.Top; y < r.Bottom; y += s)
            for (float x = r.Left + ((int)((y - r.Top) / s) % 2) * s; x < r.Right; x += 2 * s)
                canvas.DrawRect(x, y, s, s, dark);
        canvas.Restore();
    }
}

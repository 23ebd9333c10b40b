using System.Numerics;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Places the 1920 × 1080 reference screen of the interface in a window: scaled uniformly to fit,
/// centred. The world is seen through the same rectangle (through the cab's windscreen, where the
/// interface leaves it open); the margins around it are plain.
/// </summary>
public readonly record struct LetterboxTransform(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>Around the reference screen: a calm dark grey, neither world nor interface.</summary>
    public static readonly Color MarginColor = new(0.07f, 0.08f, 0.1f, 1f);

    public static LetterboxTransform For(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float s = Math.Min(w / UiRect.ReferenceWidth, h / UiRect.ReferenceHeight);
        return new LetterboxTransform(s, (w - UiRect.ReferenceWidth * s) / 2f, (h - UiRect.ReferenceHeight * s) / 2f);
    }

    /// <summary>
    /// The reference screen's rectangle in whole window pixels, inside the window: where the world is
    /// drawn. Edges are rounded so that the interface's own edges fall on them.
    /// </summary>
    public (int X, int Y, int Width, int Height) PixelBounds(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int x0 = Math.Clamp((int)MathF.Round(OffsetX), 0, w - 1), y0 = Math.Clamp((int)MathF.Round(OffsetY), 0, h - 1);
        int x1 = Math.Clamp((int)MathF.Round(OffsetX + UiRect.ReferenceWidth * Scale), x0 + 1, w);
        int y1 = Math.Clamp((int)MathF.Round(OffsetY + UiRect.ReferenceHeight * Scale), y0 + 1, h);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    public Vector2 ToWindow(Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);

    /// <summary>A window pixel as a reference-screen point (outside 0…1920 × 0…1080 in the margins).</summary>
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>From the reference screen to window pixels, for composing with an element's screen matrix.</summary>
    public Matrix3x2 Matrix => new(Scale, 0, 0, Scale, OffsetX, OffsetY);
}

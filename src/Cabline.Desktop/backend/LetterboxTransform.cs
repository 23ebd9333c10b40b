using System.Numerics;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Places the 1920 × 1080 reference screen of the interface in a window: scaled uniformly to fit,
/// centred. Only the interface is letterboxed: the world is drawn over the whole window, so the
/// margins show more of the world rather than black bars.
/// </summary>
public readonly record struct LetterboxTransform(float Scale, float OffsetX, float OffsetY)
{
    public static LetterboxTransform For(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float s = Math.Min(w / UiRect.ReferenceWidth, h / UiRect.ReferenceHeight);
        return new LetterboxTransform(s, (w - UiRect.ReferenceWidth * s) / 2f, (h - UiRect.ReferenceHeight * s) / 2f);
    }

    public Vector2 ToWindow(Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);

    /// <summary>A window pixel as a reference-screen point (outside 0…1920 × 0…1080 in the margins).</summary>
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>From the reference screen to window pixels, for composing with an element's screen matrix.</summary>
    public Matrix3x2 Matrix => new(Scale, 0, 0, Scale, OffsetX, OffsetY);
}

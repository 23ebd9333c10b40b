using System.Numerics;
using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>
/// One picture of the kit: its name, pixel size, scene density and painter. World pieces are
/// painted in scene units (the canvas is pre-scaled by pixels per unit); the rest in pixels.
/// </summary>
internal sealed record ArtPiece(string Name, int Width, int Height, float PixelsPerUnit, bool DrawInUnits,
    Action<SKCanvas, ArtContext> Paint, Vector2? Pivot = null)
{
    public float WidthUnits => Width / PixelsPerUnit;
    public float HeightUnits => Height / PixelsPerUnit;

    /// <summary>A picture shown in the world, <paramref name="widthUnits"/> × <paramref name="heightUnits"/> scene units large.</summary>
    public static ArtPiece World(string name, float widthUnits, float heightUnits, float pixelsPerUnit, Action<SKCanvas, ArtContext> paint) =>
        new(name, Math.Max(1, (int)MathF.Round(widthUnits * pixelsPerUnit)), Math.Max(1, (int)MathF.Round(heightUnits * pixelsPerUnit)),
            pixelsPerUnit, true, paint);

    /// <summary>A screen picture of the given pixel size (of the 1920×1080 reference screen).</summary>
    public static ArtPiece Screen(string name, int width, int height, Action<SKCanvas, ArtContext> paint, Vector2? pivot = null) =>
        new(name, width, height, 100f, false, paint, pivot);
}

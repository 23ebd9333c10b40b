namespace Cabline.Desktop.Backend;

/// <summary>
/// How large the art's big textures go to the GPU, against the size they were drawn at (for the
/// 1920 × 1080 reference screen): no larger than the window shows them. A 1280 × 720 window draws
/// every picture at two thirds of its drawn size, so its pages go up at two thirds and the driver
/// holds less than half the pixels. A few fixed steps, so that dragging a window's edge does not
/// upload the pages again at every pixel; the art is never made larger than drawn.
/// </summary>
public readonly record struct PageScale(int Numerator, int Denominator) : IComparable<PageScale>
{
    public static readonly PageScale Full = new(1, 1);

    private static readonly PageScale[] Steps = { new(1, 2), new(2, 3), new(3, 4), new(5, 6), Full };

    /// <summary>Textures from this many pixels on follow the scale; smaller ones go up as drawn.</summary>
    public const long MinPixels = 1 << 20;

    /// <summary>The smallest step that still gives every screen pixel of a view <paramref name="viewHeight"/> pixels high a texel of its own.</summary>
    public static PageScale ForView(int viewHeight, int referenceHeight)
    {
        foreach (var step in Steps)
            if ((long)viewHeight * step.Denominator <= (long)referenceHeight * step.Numerator) return step;
        return Full;
    }

    public bool IsFull => Numerator == Denominator;

    /// <summary>A size (in pixels) at this scale, rounded to the nearest pixel, at least 1.</summary>
    public int Of(int size) => IsFull ? size : Math.Max(1, (int)(((long)size * Numerator + Denominator / 2) / Denominator));

    /// <summary>Whether a texture of this size follows the scale at all.</summary>
    public static bool Applies(int width, int height) => (long)width * height >= MinPixels;

    public int CompareTo(PageScale other) => ((long)Numerator * other.Denominator).CompareTo((long)other.Numerator * Denominator);

    public override string ToString() => IsFull ? "full size" : $"{Numerator}/{Denominator}";
}

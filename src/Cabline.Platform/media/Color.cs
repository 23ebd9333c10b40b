/*
 * Converts colours between float channels and bytes, with 1 matching 255; the hex text is built
 * from the byte form, so it shows channels already rounded and clamped.
 */
namespace Cabline.Platform;

/// <summary>A colour with float channels 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping must come before the cast, which would otherwise wrap: 1.2 scales to 306 and gives
    /// 255, not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Eight hex digits RRGGBBAA, as the automation paths show colours.</summary>
    public string ToRgbaHex()
    {
        var c = ToColor32();
        return $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
    }
}

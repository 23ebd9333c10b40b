/*
 * Holds the fixed colours that the painters read, as static fields grouped by subject, with one
 * Livery record per train. Painters take a base colour from here and derive tints with Lighter,
 * Darker and Alpha where they draw, so changing one value moves those tints too. PanelIconArt
 * walks three liveries by train number and StationArt reads entries 0, 1 and 2 by position, so
 * reordering or shortening the list would recolour or break both. The fields are static readonly
 * because an SKColor cannot be a const, so they cannot serve as default arguments or case labels.
 */
using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>The one set of colours every drawn picture takes from, so the whole game reads as one style.</summary>
internal static class Palette
{
    /// <summary>
    /// The three-byte constructor sets alpha to 255, so these colours are opaque and fading is left
    /// to Alpha at the point of drawing. The four sky steps rise in every channel, with red going
    /// 2A, 5B, 9C, DD, so a gradient taken in this order lightens steadily.
    /// </summary>
    public static readonly SKColor SkyDeep = new(0x2A, 0x5F, 0xA8);
    public static readonly SKColor SkyBlue = new(0x5B, 0x9B, 0xD9);
    public static readonly SKColor SkyLight = new(0x9C, 0xC8, 0xEA);
    public static readonly SKColor SkyHaze = new(0xDD, 0xEB, 0xF0);
    /// <summary>
    /// Equal to White in value but a separate field, so tinting clouds leaves signs and icons
    /// alone.
    /// </summary>
    public static readonly SKColor Cloud = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor CloudShade = new(0xC9, 0xD9, 0xE8);
    public static readonly SKColor Mountain = new(0x8F, 0xA9, 0xC4);

    /// <summary>
    /// Red climbs 2B, B0, F6 from top to glow, which turns the blend from blue to orange.
    /// </summary>
    public static readonly SKColor DuskTop = new(0x2B, 0x2D, 0x6E);
    public static readonly SKColor DuskMid = new(0xB0, 0x5A, 0x86);
    public static readonly SKColor DuskGlow = new(0xF6, 0xA8, 0x5E);

    public static readonly SKColor GrassLight = new(0x9C, 0xCC, 0x5C);
    public static readonly SKColor Grass = new(0x72, 0xAE, 0x48);
    public static readonly SKColor GrassDark = new(0x4A, 0x84, 0x36);
    public static readonly SKColor Leaf = new(0x52, 0x9E, 0x3E);
    public static readonly SKColor LeafLight = new(0x86, 0xC4, 0x5A);
    public static readonly SKColor LeafDark = new(0x2F, 0x6B, 0x2E);
    public static readonly SKColor Pine = new(0x2C, 0x6A, 0x4E);
    public static readonly SKColor PineDark = new(0x1C, 0x4A, 0x38);
    public static readonly SKColor Blossom = new(0xF4, 0xA6, 0xC0);
    public static readonly SKColor Apple = new(0xD9, 0x3B, 0x30);
    public static readonly SKColor Flower = new(0xF5, 0xD0, 0x4A);

    /// <summary>
    /// The Dark partners are set by hand, not computed: changing Earth does not move EarthDark,
    /// whereas a shade made with Darker follows its base.
    /// </summary>
    public static readonly SKColor Earth = new(0xA6, 0x7C, 0x52);
    public static readonly SKColor EarthDark = new(0x74, 0x52, 0x34);
    public static readonly SKColor Bark = new(0x7A, 0x54, 0x36);
    /// <summary>
    /// Person also uses this for hair, so a change meant for bark shows on the station platforms.
    /// </summary>
    public static readonly SKColor BarkDark = new(0x55, 0x3A, 0x26);
    public static readonly SKColor Birch = new(0xEE, 0xEC, 0xE4);
    public static readonly SKColor Hay = new(0xE2, 0xBE, 0x5A);
    public static readonly SKColor HayDark = new(0xB8, 0x8E, 0x34);
    public static readonly SKColor Rock = new(0x9A, 0x8E, 0x82);
    public static readonly SKColor RockDark = new(0x6E, 0x64, 0x5C);
    public static readonly SKColor Snow = new(0xF4, 0xF6, 0xFA);

    public static readonly SKColor Concrete = new(0xCC, 0xCB, 0xC4);
    /// <summary>
    /// Platform draws its front face in this and its walking surface in ConcreteLight; the contrast
    /// between the two is what gives the edge its depth.
    /// </summary>
    public static readonly SKColor ConcreteDark = new(0x9C, 0x9B, 0x96);
    public static readonly SKColor ConcreteLight = new(0xE4, 0xE3, 0xDC);
    public static readonly SKColor Ballast = new(0xC8, 0xC2, 0xB8);
    public static readonly SKColor Asphalt = new(0x5A, 0x5E, 0x64);
    public static readonly SKColor Steel = new(0xB9, 0xC3, 0xCD);
    public static readonly SKColor SteelDark = new(0x5E, 0x6A, 0x77);
    public static readonly SKColor Iron = new(0x3A, 0x40, 0x48);
    public static readonly SKColor Wire = new(0x2E, 0x32, 0x38);
    public static readonly SKColor Stone = new(0xB3, 0xA8, 0x96);
    public static readonly SKColor StoneDark = new(0x85, 0x7A, 0x6A);

    public static readonly SKColor Brick = new(0xB8, 0x58, 0x3E);
    public static readonly SKColor BrickDark = new(0x8A, 0x3C, 0x2C);
    public static readonly SKColor Plaster = new(0xF1, 0xE6, 0xCF);
    public static readonly SKColor PlasterShade = new(0xD8, 0xC8, 0xAA);
    public static readonly SKColor RoofRed = new(0xC4, 0x47, 0x3A);
    public static readonly SKColor RoofDark = new(0x8E, 0x2F, 0x29);
    public static readonly SKColor RoofGrey = new(0x5E, 0x67, 0x73);
    public static readonly SKColor RoofGreen = new(0x3F, 0x7F, 0x6A);
    public static readonly SKColor Wood = new(0xB0, 0x80, 0x50);
    public static readonly SKColor WoodDark = new(0x7C, 0x56, 0x34);
    public static readonly SKColor WoodRed = new(0xA8, 0x3A, 0x32);
    /// <summary>
    /// The station windows run from a lightened Glass at the top to GlassDark at the bottom, so the
    /// two need to stay apart in brightness for the panes to look curved by light.
    /// </summary>
    public static readonly SKColor Glass = new(0x8E, 0xC3, 0xDE);
    public static readonly SKColor GlassDark = new(0x4E, 0x7E, 0x9E);
    public static readonly SKColor WindowLit = new(0xFF, 0xD9, 0x7A);

    /// <summary>
    /// The approach sign uses this for the board and again for the details on its white train,
    /// which is why those details look cut through.
    /// </summary>
    public static readonly SKColor SignBlue = new(0x1E, 0x5A, 0xA8);
    public static readonly SKColor SafetyYellow = new(0xF2, 0xC8, 0x2F);
    public static readonly SKColor SignalRed = new(0xFF, 0x3B, 0x30);
    public static readonly SKColor SignalGreen = new(0x3D, 0xF0, 0x7A);
    public static readonly SKColor Amber = new(0xFF, 0xB0, 0x20);

    /// <summary>
    /// Station shadows fade from a partly clear Ink to a fully clear Ink, keeping the same RGB so
    /// that the hue does not shift along the fade.
    /// </summary>
    public static readonly SKColor Ink = new(0x26, 0x2B, 0x36);
    public static readonly SKColor InkSoft = new(0x45, 0x4C, 0x5A);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Paper = new(0xF7, 0xF4, 0xEC);
    /// <summary>
    /// The finished medal and the coin icon start from this. The medal's light and dark ends come
    /// from Lighter and Darker, not from GoldLight and GoldDark.
    /// </summary>
    public static readonly SKColor Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly SKColor GoldDark = new(0xB7, 0x85, 0x1E);
    public static readonly SKColor GoldLight = new(0xFF, 0xE8, 0x9A);
    public static readonly SKColor Silver = new(0xC8, 0xCE, 0xD6);
    public static readonly SKColor SilverDark = new(0x8A, 0x93, 0x9E);
    public static readonly SKColor Bronze = new(0xC6, 0x8A, 0x52);

    /// <summary>
    /// These also colour things outside the interface, such as medal ribbons, coats and the vending
    /// machine, so a change made for a button spreads to them.
    /// </summary>
    public static readonly SKColor UiGreen = new(0x4C, 0xB8, 0x4E);
    public static readonly SKColor UiBlue = new(0x3A, 0x8E, 0xE0);
    public static readonly SKColor UiRed = new(0xE0, 0x4A, 0x3E);
    public static readonly SKColor UiGrey = new(0x9A, 0xA2, 0xAC);
    public static readonly SKColor UiGold = new(0xF0, 0xB4, 0x30);
    public static readonly SKColor UiPanel = new(0xF4, 0xF1, 0xE8);
    public static readonly SKColor UiNavy = new(0x1F, 0x2E, 0x4A);

    public static readonly SKColor Lcd = new(0x0E, 0x1E, 0x1C);
    public static readonly SKColor LcdGlow = new(0x2A, 0x4A, 0x40);
    /// <summary>
    /// One step of green away from Iron (3F against 40), yet independent of it.
    /// </summary>
    public static readonly SKColor Dash = new(0x3A, 0x3F, 0x48);
    public static readonly SKColor DashDark = new(0x24, 0x28, 0x2F);

    /// <summary>The three trains' liveries, index 0 for train 1.</summary>
    public static readonly IReadOnlyList<Livery> Liveries =
    [
        // Train 1: commuter EMU, brushed silver with a blue band.
        new(Body: new SKColor(0xD6, 0xDD, 0xE5), BodyShade: new SKColor(0x9D, 0xA8, 0xB5),
            Band: new SKColor(0x25, 0x5F, 0xB8), Stripe: new SKColor(0x5F, 0xA8, 0xEC),
            Trim: new SKColor(0x33, 0x3A, 0x46), Accent: new SKColor(0x2E, 0x7B, 0xE0)),
        // Train 2: diesel, deep green with a cream waist and a yellow warning nose.
        new(Body: new SKColor(0x2F, 0x7A, 0x4C), BodyShade: new SKColor(0x1F, 0x55, 0x36),
            Band: new SKColor(0xF1, 0xE3, 0xBC), Stripe: new SKColor(0xE8, 0xC5, 0x47),
            Trim: new SKColor(0x2A, 0x2E, 0x2A), Accent: new SKColor(0x3C, 0xA8, 0x5C)),
        // Train 3: high-speed, white with a red swoosh.
        new(Body: new SKColor(0xF7, 0xF8, 0xFA), BodyShade: new SKColor(0xC4, 0xCA, 0xD2),
            Band: new SKColor(0xD4, 0x2E, 0x2A), Stripe: new SKColor(0x3A, 0x40, 0x4A),
            Trim: new SKColor(0x2C, 0x30, 0x38), Accent: new SKColor(0xE2, 0x3C, 0x34)),
    ];
}

/// <summary>A train's colours: body, its shade, the main band, a thin stripe, dark trim and the UI accent.</summary>
internal sealed record Livery(SKColor Body, SKColor BodyShade, SKColor Band, SKColor Stripe, SKColor Trim, SKColor Accent);

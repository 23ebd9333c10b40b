/*
 * Pins down the text form of colours: HexToColor reads eight digits as red, green, blue and alpha
 * pairs, and ColorToHex writes six digits without alpha. The two are therefore not exact inverses,
 * and a round trip has to supply the alpha itself.
 */
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Model;

public class ColorHexTests
{
    /// <summary>
    /// Each pair is parsed on its own, which explains the spaced cases: " F0000 1" splits into "
    /// F", "00", "00" and " 1", giving 15, 0, 0 and 1.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("ff000080", 255, 0, 0, 128)]
    [InlineData("FFFFFFFF", 255, 255, 255, 255)]
    [InlineData("1a2B3c4D", 0x1A, 0x2B, 0x3C, 0x4D)]
    [InlineData("00000000", 0, 0, 0, 0)]
    [InlineData("FF000080zz", 255, 0, 0, 128)]     // characters after the eighth are ignored
    [InlineData("FF000080#", 255, 0, 0, 128)]
    [InlineData(" F0000 1", 0x0F, 0, 0, 1)]         // white space around the digits of a pair
    [InlineData("F 00 0 0", 0x0F, 0, 0, 0)]
    public void HexToColor_reads_rgba_pairs(string hex, int r, int g, int b, int a)
    {
        var c = SFun.HexToColor(hex);

        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// Pairs are read from the left and the first bad one decides the exception: "FFFFFF" yields
    /// three good pairs and runs out at the fourth, while "GG00" already fails on its first.
    /// </summary>
    [Theory]
    [InlineData("FFFFFF", typeof(ArgumentOutOfRangeException))]    // alpha has no default
    [InlineData("FFFFFFF", typeof(ArgumentOutOfRangeException))]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    [InlineData("GG000000", typeof(FormatException))]
    [InlineData("#FF00000", typeof(FormatException))]               // no "#" prefix
    [InlineData("#FF000000", typeof(FormatException))]
    [InlineData("FF00-100", typeof(FormatException))]
    [InlineData("+F000000", typeof(FormatException))]
    [InlineData("0x000000", typeof(FormatException))]
    [InlineData("GG00", typeof(FormatException))]                   // the bad first pair is met before the missing ones
    public void HexToColor_fails_without_a_default(string hex, Type expected)
    {
        var e = Record.Exception(() => SFun.HexToColor(hex));

        // IsType demands the exact type, so a base or derived exception would fail the test.
        Assert.IsType(expected, e);
    }

    [Theory]
    [InlineData(10, 11, 12, 13, "0A0B0C")]
    [InlineData(255, 128, 0, 255, "FF8000")]
    [InlineData(0, 0, 0, 0, "000000")]
    [InlineData(171, 205, 239, 1, "ABCDEF")]
    public void ColorToHex_writes_six_upper_case_digits_without_alpha(byte r, byte g, byte b, byte a, string expected)
    {
        Assert.Equal(expected, SFun.ColorToHex(new Color32(r, g, b, a)));
    }

    [Fact]
    public void A_colour_survives_text_and_back()
    {
        var original = new Color32(0x12, 0xAB, 0xF0, 0x7F);

        // The alpha 0x7F is appended by hand, making "12ABF07F"; each byte must then survive the
        // division by 255 and the conversion back.
        var back = SFun.HexToColor(SFun.ColorToHex(original) + "7F").ToColor32();

        Assert.Equal(original, back);
    }
}

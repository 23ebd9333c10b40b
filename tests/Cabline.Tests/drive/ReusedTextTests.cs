/*
 * Checks the text builder behind the cab display through its chain of Begin, Append and Text. The
 * result must equal ordinary concatenation, an earlier reading must return the same string object,
 * and overlong text must be cut.
 */
using System.Globalization;
using Cabline.Game.Drive;

namespace Cabline.Tests.Drive;

/// <summary>The cab display's text put together in place: it reads as the concatenation did, and a reading seen before is the same string.</summary>
public sealed class ReusedTextTests
{
    /// <summary>
    /// The cases cover rounding near half a hundredth, zero, a tiny negative number, empty strings
    /// and non-Latin text. The expected number is formatted in the test with the invariant culture,
    /// so the decimal separator does not depend on the machine.
    /// </summary>
    [Theory]
    [InlineData("next", 1.005f, "km")]
    [InlineData("Nächste", 0f, " km")]
    [InlineData("", 12.344999f, "")]
    [InlineData("next", -0.001f, "km")]
    [InlineData("下一站", 7.125f, "公里")]
    public void It_reads_as_the_concatenation_with_the_number_written_as_the_game_writes_it(string prefix, float km, string unit)
    {
        var text = new ReusedText().Begin().Append(prefix).Append(" ").Append(km, "F2").Append(unit).Text;
        Assert.Equal(prefix + " " + km.ToString("F2", CultureInfo.InvariantCulture) + unit, text);
    }

    [Fact]
    public void A_reading_seen_before_is_given_back_as_the_same_string_and_a_new_one_as_a_new_string()
    {
        var display = new ReusedText();
        string first = display.Begin().Append("next ").Append(1.23f, "F2").Text;
        // A different reading comes in between, so remembering just the latest string would not
        // pass.
        string other = display.Begin().Append("next ").Append(1.22f, "F2").Text;
        string again = display.Begin().Append("next ").Append(1.23f, "F2").Text;

        Assert.Same(first, again);
        Assert.Equal("next 1.22", other);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_text_longer_than_the_buffer_is_cut_instead_of_failing()
    {
        var text = new ReusedText().Begin().Append(new string('x', 200)).Text;
        // Of the 200 characters the first 128 remain and the other 72 are dropped.
        Assert.Equal(new string('x', 128), text);
    }
}

/*
 * Pins down how card pictures are named: SavedCard from a time in milliseconds, SharedCard from a
 * date and a culture, and SafeText for the replacement of characters unfit for a file name. The
 * date text depends on the culture, so hostile date formats are fed in to show that the result
 * stays a plain name inside its folder.
 */
using System.Globalization;
using Cabline.Game.Share;

namespace Cabline.Tests.Share;

public sealed class ShareFileNamesTests
{
    /// <summary>
    /// The number is rounded to seven significant digits and then loses its point: 16.666666
    /// becomes 16.66667 and then 1666667. From eight whole digits on it turns to exponent form, so
    /// 12345678 gives 1.234568E+07 and keeps the plus sign.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "img_15")]
    [InlineData(1000f, "img_1000")]
    [InlineData(16.666666f, "img_1666667")]
    [InlineData(1234567.8f, "img_1234568")]
    [InlineData(12345678f, "img_1234568E+07")]
    [InlineData(0f, "img_0")]
    public void The_saved_card_is_named_by_the_time_with_seven_significant_digits_and_no_point(float milliseconds, string expected) =>
        Assert.Equal(expected, ShareFileNames.SavedCard(milliseconds));

    [Fact]
    public void The_shared_card_carries_the_local_date_and_time_with_blanks_slashes_and_colons_replaced() =>
        Assert.Equal("s_05_14_2025_13_45_02.png",
            ShareFileNames.SharedCard(new DateTime(2025, 5, 14, 13, 45, 2), CultureInfo.InvariantCulture));

    /// <summary>Date formats as some locales and user settings write them.</summary>
    public static TheoryData<string, string, string> DateFormats() => new()
    {
        { "dd\\MM\\yyyy HH:mm:ss", "\\", ":" },
        { "yyyy/MM/dd'/../../x' HH:mm", "/", ":" },
        { "dd.MM.yyyy HH:mm:ss", ".", ":" },
        { "'..\\\\..\\\\'yyyy-MM-dd HH.mm", "-", "." },
        { "yyyy*MM?dd <HH|mm> \"ss\"", "*", "|" },
        { "d\u200F/M\u200F/yyyy h:mm\u202Ftt", "/", ":" },
        { "yyyy\tMM\ndd\u0000HH", "/", ":" },
    };

    [Theory]
    [MemberData(nameof(DateFormats))]
    public void No_date_format_makes_the_shared_card_leave_its_folder_or_hold_a_forbidden_character(string pattern, string dateSeparator, string timeSeparator)
    {
        // The invariant culture is read-only, so the patterns can be set only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.DateSeparator = dateSeparator;
        culture.DateTimeFormat.TimeSeparator = timeSeparator;
        culture.DateTimeFormat.ShortDatePattern = pattern;
        culture.DateTimeFormat.LongTimePattern = "";
        var name = ShareFileNames.SharedCard(new DateTime(2025, 5, 14, 13, 45, 2), culture);

        Assert.StartsWith("s_", name, StringComparison.Ordinal);
        Assert.EndsWith(".png", name, StringComparison.Ordinal);
        foreach (char c in name)
        {
            Assert.DoesNotContain(c, "/\\:*?\"<>|");
            Assert.False(char.IsControl(c) || char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format, $"U+{(int)c:X4} in {name}");
        }
        // GetFullPath resolves any "..", so a name holding a separator or a parent step would end
        // up with a different directory than the folder.
        var folder = Path.Combine(Path.GetTempPath(), "cards");
        Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(folder, name))));
    }

    /// <summary>
    /// The train is a surrogate pair, two chars in .NET, and both halves must survive. Only the two
    /// blanks turn into underscores.
    /// </summary>
    [Fact]
    public void Letters_of_any_script_and_characters_beyond_the_basic_plane_are_kept() =>
        Assert.Equal("2025年5月14日_星期三_🚆", ShareFileNames.SafeText("2025年5月14日 星期三 🚆"));
}

/*
 * Checks that a face cut out of a font collection works as a font of its own, and that FontLocator
 * builds its set in the right order. Expected values come from the installed fonts: SystemFont
 * loads one or skips the test, FamilyOf lets Skia read the name and Width lets FontStashSharp
 * measure text, so two separate readers judge a face. BuildCollection packs real fonts into a
 * valid collection, while Collection and CollectionWithTable make tiny ones with offsets that can
 * point past the end.
 */
using System.Buffers.Binary;
using Cabline.Desktop.Text;
using FontStashSharp;
using SkiaSharp;

namespace Cabline.Desktop.Tests.Window;

[Collection("Global state")]
public sealed class FontCollectionTests
{
    /// <summary>The file of an installed font family, or a skip when the machine has none.</summary>
    private static (byte[] data, int index) SystemFont(SKTypeface? typeface, string what)
    {
        // Skip.If throws, so the typeface is not null below; callers must be skippable tests, or
        // the skip would count as a failure.
        Skip.If(typeface == null, $"no {what} font installed");
        using (typeface)
        {
            // The index says which face of the file this typeface is; it matters when the file is
            // a collection.
            using var stream = typeface!.OpenStream(out int index);
            Skip.If(stream == null, $"the {what} font has no file");
            using var data = SKData.Create(stream);
            // Copies the bytes into a managed array, which outlives the stream, data and typeface
            // disposed on return.
            return (data.ToArray(), index);
        }
    }

    private static string FamilyOf(byte[] font)
    {
        using var data = SKData.CreateCopy(font);
        // No index is given, so Skia reads the first face.
        using var typeface = SKTypeface.FromData(data);
        Assert.NotNull(typeface);
        return typeface.FamilyName;
    }

    private static float Width(byte[] font, string text)
    {
        // A fresh system holding this font alone, so no other font can supply a missing glyph and
        // hide a broken face.
        using var system = new FontSystem();
        system.AddFont(font);
        return system.GetFont(32).MeasureString(text).X;
    }

    /// <summary>A collection of plain fonts, laid out as a font tool would: header, every face's directory, then the tables.</summary>
    private static byte[] BuildCollection(params byte[][] fonts)
    {
        // Twelve fixed bytes and a four-byte offset per face: 20 bytes for two fonts.
        int header = 12 + 4 * fonts.Length;
        // A font starts with 12 bytes, its table count at byte 4, then has 16 bytes per table: 17
        // tables make 284.
        var directories = fonts.Select(f => 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4))).ToArray();
        // Where the first table will lie, counted from the start of the whole file, as table
        // offsets in a collection are.
        int cursor = header + directories.Sum();
        var output = new MemoryStream();
        var tableBlocks = new List<byte[]>();
        var head = new byte[header];
        "ttcf"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)fonts.Length);
        int dirOffset = header;
        var dirs = new List<byte[]>();
        for (int f = 0; f < fonts.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + 4 * f), (uint)dirOffset);
            dirOffset += directories[f];
            var font = fonts[f];
            // Tags, checksums and lengths stay as they were; only the offsets are rewritten below.
            var dir = font.AsSpan(0, directories[f]).ToArray();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                // A table record holds tag, checksum, offset and length, four bytes each, hence
                // the +8 and +12.
                int rec = 12 + 16 * t;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
                // Rounds up to a multiple of four: 10 becomes 12, and 12 stays 12. The record
                // keeps the true length.
                var block = new byte[(length + 3) & ~3];
                font.AsSpan(offset, length).CopyTo(block);
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 8), (uint)cursor);
                // Moves by the padded length, so the next offset matches where the block is
                // written.
                cursor += block.Length;
                tableBlocks.Add(block);
            }
            dirs.Add(dir);
        }
        // The order must be header, directories, tables, because the offsets were worked out for
        // it.
        output.Write(head);
        foreach (var d in dirs) output.Write(d);
        foreach (var b in tableBlocks) output.Write(b);
        return output.ToArray();
    }

    [SkippableFact]
    public void Faces_of_a_collection_come_out_as_the_fonts_that_went_in()
    {
        var (sans, sansIndex) = SystemFont(SKTypeface.FromFamilyName("DejaVu Sans"), "DejaVu Sans");
        var (serif, serifIndex) = SystemFont(SKTypeface.FromFamilyName("DejaVu Serif"), "DejaVu Serif");
        Skip.If(TrueTypeCollection.IsCollection(sans) || TrueTypeCollection.IsCollection(serif) || sansIndex != 0 || serifIndex != 0,
            "the DejaVu fonts here are no plain font files");
        // A lookup by family name can return a substitute, and with two equal families the final
        // check for different widths would fail.
        Skip.If(FamilyOf(sans) == FamilyOf(serif), "DejaVu Serif resolved to the same family as DejaVu Sans");

        var collection = BuildCollection(sans, serif);
        Assert.True(TrueTypeCollection.IsCollection(collection));
        Assert.Equal(2, TrueTypeCollection.FaceCount(collection));

        var first = TrueTypeCollection.ExtractFace(collection, 0);
        var second = TrueTypeCollection.ExtractFace(collection, 1);
        Assert.Equal(FamilyOf(sans), FamilyOf(first));
        Assert.Equal(FamilyOf(serif), FamilyOf(second));
        // The rasteriser of the text renderer reads them, and the two faces really differ.
        float a = Width(first, "Cabline Wagon"), b = Width(second, "Cabline Wagon");
        Assert.True(a > 0 && b > 0, $"widths {a} and {b}");
        // Compared without a tolerance: the same tables must give the very same width.
        Assert.Equal(Width(sans, "Cabline Wagon"), a);
        Assert.Equal(Width(serif, "Cabline Wagon"), b);
        Assert.NotEqual(a, b);
    }

    [SkippableFact]
    public void The_system_chinese_font_is_extracted_with_its_glyphs()
    {
        var (data, index) = SystemFont(SKFontManager.Default.MatchCharacter('站'), "Chinese");
        Skip.IfNot(TrueTypeCollection.IsCollection(data), "the Chinese font here is a plain font, not a collection");
        var face = TrueTypeCollection.ExtractFace(data, index);
        Assert.False(TrueTypeCollection.IsCollection(face));
        Assert.True(FontLocator.Covers(face, '站'));
        // Six characters at size 32 would be 192 wide if each were as wide as the size, so 100
        // leaves room for narrower ones.
        Assert.True(Width(face, "列车司机站台") > 100, "the extracted face measures Chinese");

        // Every face of the collection comes out as the face Skia reads at that index.
        for (int i = 0; i < TrueTypeCollection.FaceCount(data); i++)
        {
            using var whole = SKData.CreateCopy(data);
            using var expected = SKTypeface.FromData(whole, i);
            Assert.Equal(expected.FamilyName, FamilyOf(TrueTypeCollection.ExtractFace(data, i)));
        }
    }

    [Fact]
    public void The_locator_puts_a_chinese_capable_font_in_the_set_when_one_is_installed()
    {
        var set = FontLocator.Locate(null);
        // Asks Skia on its own whether any installed font has the character, so the test holds on
        // machines with and without one.
        bool installed = SKFontManager.Default.MatchCharacter('站') is { } t && t.FamilyName.Length > 0;
        if (installed) Assert.True(set.HasCjk && set.Problem == null && set.Faces.Any(f => FontLocator.Covers(f.data, '站')));
        else Assert.Equal(FontLocator.CjkMissingMessage, set.Problem);
        Assert.All(set.Faces, f => Assert.False(TrueTypeCollection.IsCollection(f.data)));
    }

    [SkippableFact]
    public void The_font_file_setting_comes_first_in_the_set()
    {
        const string serif = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";
        Skip.IfNot(File.Exists(serif), "DejaVu Serif is not installed");
        var set = FontLocator.Locate(serif);
        Assert.Equal("DejaVu Serif", FamilyOf(set.Faces[0].data));
        Assert.Contains("fontFile", set.Faces[0].name);
        Assert.True(set.Faces.Count >= 2, "the system fonts follow for what the setting's font lacks");
    }

    [Fact]
    public void A_font_file_setting_that_cannot_be_read_falls_back_to_the_system_fonts()
    {
        // The random part makes sure that no such file exists.
        var missing = Path.Combine(Path.GetTempPath(), "cabline-no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        var set = FontLocator.Locate(missing);
        var plain = FontLocator.Locate(null);
        // Same names in the same order as with no setting at all, so the unreadable file leaves no
        // entry behind.
        Assert.Equal(plain.Faces.Select(f => f.name), set.Faces.Select(f => f.name));
    }

    /// <summary>
    /// The first case announces two faces but ends at byte 12, where their offsets should begin.
    /// The second is 16 bytes long and points to 4096; the third is 44 bytes long and its table
    /// starts at 100,000.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenCollections => new()
    {
        { "header cut short", "ttcf\0\u0001\0\0\0\0\0\u0002"u8.ToArray() },
        { "face directory past the end", Collection(1, 4096) },
        { "table past the end", CollectionWithTable(offset: 100_000, length: 16) },
    };

    private static byte[] Collection(int faces, uint directoryOffset)
    {
        var d = new byte[12 + 4 * faces];
        "ttcf"u8.CopyTo(d);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(8), (uint)faces);
        for (int i = 0; i < faces; i++) BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(12 + 4 * i), directoryOffset);
        return d;
    }

    private static byte[] CollectionWithTable(uint offset, uint length)
    {
        // Collection header with one offset (16), font header (12) and one table record (16), so
        // the font starts at 16 and its record at 28.
        var d = new byte[16 + 12 + 16];
        "ttcf"u8.CopyTo(d);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(12), 16);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(16 + 4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(28 + 8), offset);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(28 + 12), length);
        return d;
    }

    [Theory]
    [MemberData(nameof(BrokenCollections))]
    public void A_broken_collection_is_refused_with_a_clear_error(string what, byte[] data)
    {
        // Throws accepts this exact type only, so an index or range error escaping from the parser
        // fails the test.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(data, 0));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}

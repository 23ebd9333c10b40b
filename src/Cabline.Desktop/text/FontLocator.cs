using System.Runtime.InteropServices;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Desktop.Text;

/// <summary>The fonts found for the game's text, in the order the renderer should try them per character.</summary>
public sealed record FontSet(IReadOnlyList<(string name, byte[] data)> Faces, bool HasCjk, string? Problem);

/// <summary>
/// Finds the font files for the game's text without needing a window: the font of the "fontFile"
/// setting first, then a Latin font (DejaVu Sans), then a font with Chinese glyphs from fontconfig.
/// Collections (.ttc) are reduced to the face that was matched.
/// </summary>
public static class FontLocator
{
    public const string CjkMissingMessage =
        "Chinese texts need a CJK font: install fonts-wqy-microhei (Debian/Ubuntu) or fonts-noto-cjk";

    /// <summary>The largest font file read: the biggest CJK fonts are about 20 MB.</summary>
    public const int MaxFontBytes = 64 * BoundedFile.Megabyte;

    /// <summary>The character a font must have to count as covering Chinese.</summary>
    public const char CjkProbe = '站';

    public static FontSet Locate(string? fontFileSetting)
    {
        var faces = new List<(string name, byte[] data, bool cjk)>();
        void Add((string name, byte[] data)? face)
        {
            if (face is not var (name, data) || faces.Any(g => g.data.AsSpan().SequenceEqual(data))) return;
            faces.Add((name, data, Covers(data, CjkProbe)));
        }

        if (!string.IsNullOrWhiteSpace(fontFileSetting)) Add(LoadFile(fontFileSetting.Trim()));
        Add(FromTypeface(SKTypeface.FromFamilyName("DejaVu Sans"), "Latin"));
        if (!faces.Any(f => f.cjk))
        {
            var cjk = FromTypeface(SKFontManager.Default.MatchCharacter(CjkProbe), "Chinese");
            if (cjk is var (_, data) && Covers(data, CjkProbe)) Add(cjk);
        }

        bool hasCjk = faces.Any(f => f.cjk);
        string? problem = null;
        if (faces.Count == 0) problem = "No font found for the game's text: install fonts-dejavu-core and fonts-wqy-microhei";
        else if (!hasCjk) problem = CjkMissingMessage;

        Log.Info(faces.Count == 0 ? "Fonts: none found" : $"Fonts: {string.Join(", ", faces.Select(f => f.name))}");
        if (problem != null) Log.Info(problem);
        return new FontSet(faces.Select(f => (f.name, f.data)).ToList(), hasCjk, problem);
    }

    /// <summary>The font file of the setting as a plain font (face 0 of a collection), or null with a log line.</summary>
    private static (string, byte[])? LoadFile(string path)
    {
        try
        {
            if (!BoundedFile.TryReadAllBytes(path, MaxFontBytes, out var bytes))
            {
                Log.Info($"The font file {path} of the fontFile setting is larger than {BoundedFile.Describe(MaxFontBytes)}, the most a font may hold; " +
                         "it was read no further and the system fonts are used");
                return null;
            }
            var face = TrueTypeCollection.ExtractFace(bytes, 0);
            using var typeface = TypefaceOf(face) ?? throw new InvalidDataException("not a font Skia can read");
            return ($"{typeface.FamilyName} ({path}, from the fontFile setting)", face);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Info($"The font file {path} of the fontFile setting cannot be used ({e.Message}); using the system fonts");
            return null;
        }
    }

    /// <summary>The file behind a typeface, reduced to its face; null (logged) when there is none.</summary>
    private static (string, byte[])? FromTypeface(SKTypeface? typeface, string role)
    {
        if (typeface == null)
        {
            Log.Info($"No {role} font found on this system");
            return null;
        }
        using (typeface)
        {
            try
            {
                using var stream = typeface.OpenStream(out int ttcIndex);
                if (stream == null) return null;
                return ($"{typeface.FamilyName} ({role})", ReadFace(stream, ttcIndex));
            }
            catch (InvalidDataException e)
            {
                Log.Info($"The {role} font {typeface.FamilyName} cannot be read ({e.Message})");
                return null;
            }
        }
    }

    /// <summary>
    /// The face, copied once into the array the text renderer keeps. Skia maps a system font's file
    /// and keeps it mapped for the run: the face is read straight from that mapping, whose pages are
    /// then given back (a font file read whole would otherwise stay resident beside its copy).
    /// </summary>
    private static byte[] ReadFace(SKStreamAsset stream, int ttcIndex)
    {
        int length = stream.Length;
        if (length <= 0 || length > MaxFontBytes) throw new InvalidDataException($"a font file of {length} bytes");
        IntPtr mapped = stream.GetMemoryBase();
        if (mapped == IntPtr.Zero)
        {
            var bytes = new byte[length];
            if (stream.Read(bytes, length) != length) throw new InvalidDataException("the font file ends early");
            return TrueTypeCollection.ExtractFace(bytes, ttcIndex);
        }
        try
        {
            using var view = SKData.Create(mapped, length);   // the mapped file as it is, not a copy
            return TrueTypeCollection.ExtractFace(view.AsSpan(), ttcIndex);
        }
        finally
        {
            MappedFilePages.GiveBack(mapped, length);
        }
    }

    /// <summary>Whether the font has a glyph for <paramref name="c"/>.</summary>
    public static bool Covers(byte[] font, char c)
    {
        using var typeface = TypefaceOf(font);
        if (typeface == null) return false;
        using var probe = typeface.ToFont();
        return probe.ContainsGlyph(c);
    }

    /// <summary>
    /// A typeface that reads <paramref name="font"/> where it lies, without a native copy of it: the
    /// array stays pinned until Skia lets go of the data. Null for data Skia cannot read as a font.
    /// </summary>
    private static SKTypeface? TypefaceOf(byte[] font)
    {
        if (font.Length == 0) return null;
        var pin = GCHandle.Alloc(font, GCHandleType.Pinned);
        var data = SKData.Create(pin.AddrOfPinnedObject(), font.Length, static (_, held) => ((GCHandle)held!).Free(), pin);
        if (data == null)
        {
            pin.Free();
            return null;
        }
        using (data) return SKTypeface.FromData(data);
    }
}

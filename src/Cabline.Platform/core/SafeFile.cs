using System.Text;

namespace Cabline.Platform;

/// <summary>
/// Writing the game's own files (the log, screenshots, cards, side files) without following a
/// symbolic link someone planted at the file's name: on Linux the open itself refuses the link
/// (O_NOFOLLOW), elsewhere the name is checked before and after opening. Failures are
/// <see cref="IOException"/>s, as with <see cref="File"/>.
/// </summary>
public static class SafeFile
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A file to write from its start: created when missing, emptied when present.</summary>
    public static FileStream OpenWrite(string path)
    {
        if (UnixFiles.Available) return new FileStream(UnixFiles.OpenForWriting(path, append: false), FileAccess.Write);
        RefuseLink(path);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            RefuseLink(path);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>A file to add to at its end, each <see cref="AppendOnlyFile.Append"/> whole.</summary>
    public static AppendOnlyFile OpenAppend(string path) => AppendOnlyFile.Open(path);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = OpenWrite(path);
        stream.Write(bytes);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, utf8.GetBytes(text));

    /// <summary>Adds <paramref name="text"/> (UTF-8) at the end of the file in one write.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var file = OpenAppend(path);
        file.Append(utf8.GetBytes(text));
    }

    /// <summary>Throws when <paramref name="path"/> names a symbolic link (the portable route).</summary>
    internal static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget != null)
            throw new IOException($"{path} is a symbolic link; the game does not write through links in its folders");
    }
}

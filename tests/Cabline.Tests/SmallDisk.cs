using System.Diagnostics;

namespace Cabline.Tests;

/// <summary>
/// A 1 MB filesystem of its own (tmpfs), to fill up and free again. Mounting needs root (as in CI
/// containers); <see cref="TryMount"/> gives null elsewhere so the test can be skipped.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string root) => Root = root;

    public string Root { get; }

    private string FillerPath => Path.Combine(Root, "filler");

    public static SmallDisk? TryMount()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string root = Path.Combine(Path.GetTempPath(), "cabline-disk-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", root)) return new SmallDisk(root);
        Directory.Delete(root);
        return null;
    }

    /// <summary>Writes a filler file until the filesystem says it is full.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        using var filler = new FileStream(FillerPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full: what was written stays.
        }
    }

    public void Free() => File.Delete(FillerPath);

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

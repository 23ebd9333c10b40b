using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cabline.Platform;

/// <summary>
/// The few Linux file calls .NET does not offer: opening without following a symbolic link in the
/// last step of the path, and a plain write(2) on a file opened for appending (one call, one place:
/// the end of the file, however many processes write to it).
/// </summary>
internal static class UnixFiles
{
    // The flag values of Linux's generic headers (x86, x86-64, RISC-V, …); 32- and 64-bit Arm move
    // O_NOFOLLOW. Other systems take the portable route in SafeFile.
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private static int NoFollow =>
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 ? 0x8000 : 0x20000;

    private const int ErrorInterrupted = 4;
    private const int ErrorLoop = 40;
    private const uint ReadWriteForAll = 0x1B6;   // 0666: the umask takes away what the user does not share

    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Opens <paramref name="path"/> for writing, created when missing; a symbolic link there is refused.</summary>
    public static SafeFileHandle OpenForWriting(string path, bool append)
    {
        // Non-blocking, so a pipe planted at the name fails at once instead of holding the game up;
        // for a plain file the flag changes nothing.
        int flags = WriteOnly | Create | CloseOnExec | NoFollow | NonBlocking | (append ? Append : Truncate);
        int fd = open(path, flags, ReadWriteForAll);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Writes all of <paramref name="bytes"/> at the end of a file opened for appending; throws
    /// <see cref="IOException"/> when it cannot, with <paramref name="written"/> saying how much got there.
    /// </summary>
    public static void AppendAll(SafeFileHandle file, ReadOnlySpan<byte> bytes, string path, out int written)
    {
        written = 0;
        while (written < bytes.Length)
        {
            // The marshaller pins the span's memory for the call.
            nint count = write(file, ref MemoryMarshal.GetReference(bytes[written..]), bytes.Length - written);
            if (count < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error == ErrorInterrupted) continue;
                throw Failure(path, error);
            }
            written += (int)count;
        }
    }

    private static IOException Failure(string path, int error) => error == ErrorLoop
        ? new IOException($"{path} is a symbolic link; the game does not write through links in its folders")
        : new IOException($"{Marshal.GetPInvokeErrorMessage(error)} ({path})", error);

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for these calls
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(SafeFileHandle fd, ref byte buffer, nint count);
#pragma warning restore SYSLIB1054
}

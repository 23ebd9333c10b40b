using System.Runtime.InteropServices;

namespace Cabline.Platform;

/// <summary>
/// The current user's home folder as the password database records it, for launches without HOME
/// (a service manager, <c>env -i</c>). Linux asks getpwuid_r directly; other systems ask .NET, which
/// does the same lookup there when HOME is unset.
/// </summary>
public static class PasswordDatabase
{
    private const int ErrorRange = 34;
    private const int LargestBuffer = 1 << 20;

    /// <summary>The home folder of the user the game runs as; null when the database has none.</summary>
    public static string? HomeOfCurrentUser()
    {
        if (OperatingSystem.IsWindows()) return null;
        if (!OperatingSystem.IsLinux())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(home) ? null : home;
        }
        try
        {
            return LinuxHome(getuid());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? LinuxHome(uint uid)
    {
        for (int size = 1024; size <= LargestBuffer; size *= 4)
        {
            // Unmanaged, so the strings the entry points to stay where they are until read.
            nint buffer = Marshal.AllocHGlobal(size);
            try
            {
                var entry = new PasswordEntry();
                int error = getpwuid_r(uid, ref entry, buffer, (nuint)size, out nint found);
                if (error == ErrorRange) continue;
                if (error != 0 || found == 0 || entry.Home == 0) return null;
                string? home = Marshal.PtrToStringUTF8(entry.Home);
                return string.IsNullOrEmpty(home) ? null : home;
            }
            finally
            {
                Marshal.FreeHGlobal(buffer);
            }
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PasswordEntry
    {
        public nint Name;
        public nint Password;
        public uint UserId;
        public uint GroupId;
        public nint Gecos;
        public nint Home;
        public nint Shell;
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for these calls
    [DllImport("libc")]
    private static extern uint getuid();

    [DllImport("libc")]
    private static extern int getpwuid_r(uint uid, ref PasswordEntry entry, nint buffer, nuint size, out nint result);
#pragma warning restore SYSLIB1054
}

using System.Globalization;

namespace Cabline.Platform;

/// <summary>The moments of a store write at which a crash run may kill the process.</summary>
public enum StoreCrashPoint
{
    /// <summary>The write's (or group's) journal line is out; the database has not been touched.</summary>
    Journalled,

    /// <summary>One statement of a group has run inside its open transaction.</summary>
    InsideGroup,

    /// <summary>The write or group has been committed.</summary>
    Committed,
}

/// <summary>
/// Lets a crash run stop the process at an exact moment of a store write, so kills land mid-write
/// and mid-group instead of only where a random timer happens to fall.
/// Class-wide state: <see cref="Hook"/>, cleared by <see cref="Reset"/> (called by SettingsStore.Reset).
/// </summary>
public static class StoreCrashPoints
{
    /// <summary>Environment variable: kill this process (SIGKILL) at the Nth crash point, counted from 1.</summary>
    public const string KillAtVariable = "CABLINE_STORE_KILL_AT";

    private static volatile Action<StoreCrashPoint>? hook;

    /// <summary>Called at every crash point of every store, on the writing thread.</summary>
    public static Action<StoreCrashPoint>? Hook
    {
        get => hook;
        set => hook = value;
    }

    /// <summary>Arms the kill when <see cref="KillAtVariable"/> holds a positive count; a bad value is logged and ignored.</summary>
    public static void ArmFromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(KillAtVariable);
        if (string.IsNullOrEmpty(text)) return;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < 1)
        {
            Log.Info($"{KillAtVariable}={text} is no positive count; the store will not kill the process");
            return;
        }
        int reached = 0;
        Hook = point =>
        {
            if (Interlocked.Increment(ref reached) != at) return;
            // stderr, unbuffered: the crash run reads where the kill landed.
            Console.Error.WriteLine($"store crash point {at}: {point}, killing the process");
            Console.Error.Flush();
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        };
        Log.Info($"The store kills this process at its crash point {at}");
    }

    internal static void Reach(StoreCrashPoint point) => hook?.Invoke(point);

    public static void Reset() => hook = null;
}

namespace Cabline.Platform;

/// <summary>Whether the store saves what the game writes, and if not, why not.</summary>
public enum StoreMode
{
    /// <summary>Every write is saved.</summary>
    Normal,

    /// <summary>A store that lives in memory by choice (tests, tools); nothing to tell the player.</summary>
    Memory,

    /// <summary>The file or its folder cannot be written (write-protected, or SQLite's "disk I/O error").</summary>
    ReadOnly,

    /// <summary>"database or disk is full".</summary>
    DiskFull,

    /// <summary>Another running copy of the game holds the store.</summary>
    OtherCopy,
}

public static class StoreModeNames
{
    /// <summary>The name scripts read: "normal", "memory", "readonly", "full", "locked".</summary>
    public static string Name(this StoreMode mode) => mode switch
    {
        StoreMode.Normal => "normal",
        StoreMode.Memory => "memory",
        StoreMode.ReadOnly => "readonly",
        StoreMode.DiskFull => "full",
        _ => "locked",
    };

    /// <summary>True when what the game writes now is lost at exit, and the player should be told.</summary>
    public static bool LosesWrites(this StoreMode mode) => mode is StoreMode.ReadOnly or StoreMode.DiskFull or StoreMode.OtherCopy;
}

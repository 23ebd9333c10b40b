namespace Cabline.Platform;

/// <summary>The settings of this launch (defaults overridden by the user's file).</summary>
public static class AppSettings
{
    private static GameSettings? current;

    public static GameSettings Current
    {
        get => current ??= GameSettings.LoadDefaultsOnly();
        set => current = value;
    }

    public static void Reset() => current = null;
}

using Cabline.Game;
using Cabline.Platform;

namespace Cabline.Tests;

/// <summary>What every in-process game test starts with: the class-wide state of a new launch and an empty store in memory.</summary>
public static class LaunchReset
{
    public static void Fresh()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
    }
}

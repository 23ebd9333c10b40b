using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Writes the game's state file once changes have stopped for half a second, so dragging a window
/// edge writes the file once rather than every frame. The player's settings file is never written.
/// </summary>
public sealed class DeferredSave
{
    public const int QuietFrames = 30;

    private int framesSinceChange = -1;

    public bool Pending => framesSinceChange >= 0;

    public void Changed() => framesSinceChange = 0;

    /// <summary>Called once per frame.</summary>
    public void Tick()
    {
        if (framesSinceChange < 0) return;
        if (++framesSinceChange >= QuietFrames) Flush();
    }

    public void Flush()
    {
        if (framesSinceChange < 0) return;
        framesSinceChange = -1;
        PlayerState.Save();
    }
}

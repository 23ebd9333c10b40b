using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Saves the player's settings file once changes have stopped for half a second, so dragging a
/// window edge or a volume slider writes the file once rather than every frame.
/// </summary>
public sealed class DeferredSave
{
    public const int QuietFrames = 30;

    private readonly GameSettings settings;
    private int framesSinceChange = -1;

    public DeferredSave(GameSettings settings) => this.settings = settings;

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
        settings.SaveUser();
    }
}

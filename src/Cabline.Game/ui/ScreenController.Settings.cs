using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>The settings screen's layer (its own component opens and closes it); the start screen's reset closes it.</summary>
public sealed partial class ScreenController
{
    public SceneObject? settingsMenu;
}

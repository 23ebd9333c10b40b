using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>Binds the mission screens' controls.</summary>
public static class MissionBindings
{
    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
    }
}

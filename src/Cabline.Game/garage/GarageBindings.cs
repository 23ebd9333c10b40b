using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>Binds the garage's controls (choice screen purchases, upgrade panel, shop, dialog answers).</summary>
public static class GarageBindings
{
    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
    }
}

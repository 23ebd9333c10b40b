using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>
/// Binds the share card's buttons, the cabs' share buttons and the start screen's store and social
/// links, puts the share component and the share library beside the screen controller, and adds the
/// start screen's language button.
/// </summary>
public static class ShareBindings
{
    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
        var screen = controllerObject.GetComponent<ScreenController>()
            ?? throw new InvalidOperationException("the controller object has no screen controller");

        var library = controllerObject.GetComponent<ShareController>() ?? controllerObject.AddComponent<ShareController>();
        var share = controllerObject.GetComponent<Share>() ?? controllerObject.AddComponent<Share>();
        share.shareController = library;

        ControlBindings.OnTap(layers.shareMenu, "share_save", () => screen.Share(ScreenController.SaveValue));
        ControlBindings.OnTap(layers.shareMenu, "share_send", () => screen.Share("Share"));
        ControlBindings.OnTap(layers.shareMenu, "share_close", screen.ShareClose);
        for (int n = 1; n <= StoreKeys.TrainCount; n++)
        {
            var cab = SFun.getChildSceneObject(layers.gameMenu, "cabin" + n)
                ?? throw new InvalidOperationException($"the interface has no \"cabin{n}\"");
            ControlBindings.OnTap(cab, "share", screen.ShowShareCard);
        }

        ControlBindings.OnTap(layers.startScreen, "more_button", screen.More);
        ControlBindings.OnTap(layers.startScreen, "social_vk", () => screen.StartSocial("VK"));
        ControlBindings.OnTap(layers.startScreen, "social_in", () => screen.StartSocial("IN"));

        LocalizatorButton.AddTo(layers.startScreen);
    }
}

using Cabline.Game.I18n;
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>Clears the class-wide state of sharing, the translation file's labels and the native ad bridge; every launch starts here.</summary>
public static class ShareAndNativeState
{
    public static void Reset()
    {
        ExternalLinks.Reset();
        DesktopSharer.Reset();
        DesktopOpener.Reset();
        FrameCapture.Reset();
        Localizator.Reset();
        NativeClasses.Reset();
        NativeMessages.Reset();
        OmbrixAds.Reset();
        OmbrixMediation.Reset();
        NetworksFactory.Reset();
        OmbrixTestDevices.Reset();
        OmbrixAdsController.Reset();
    }
}

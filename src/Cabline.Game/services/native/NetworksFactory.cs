namespace Cabline.Game.Services.Native;

/// <summary>
/// The one wrapper of each network, made on first request. Networks without a wrapper of their own
/// get the do-nothing network. Class-wide state: the wrappers; <see cref="Reset"/> forgets them.
/// </summary>
public static class NetworksFactory
{
    private static OmbrixNetwork? ombrix;
    private static AdmobNetwork? admob;
    private static DummyNetwork? dummy;

    public static NetworkSingleton GetWrapperFor(AdNetwork network) => network switch
    {
        AdNetwork.OmbrixAds => ombrix ??= new OmbrixNetwork(),
        AdNetwork.Admob => admob ??= new AdmobNetwork(),
        _ => GetDummy(),
    };

    public static DummyNetwork GetDummy() => dummy ??= new DummyNetwork();

    public static void Reset()
    {
        ombrix = null;
        admob = null;
        dummy = null;
    }
}

/*
 * Keeps one on/off flag per ad placement in a list indexed by the placement's numeric value. For
 * fills a new instance through SetPlacement, so each caller may change its own result, while Empty
 * is a single instance that refuses changes. Single-placement reads and writes pass the same range
 * check first.
 */
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>Which placements an ad network serves: one yes/no per <see cref="AdPlacement"/>.</summary>
public sealed class NetworkSettings
{
    /// <summary>
    /// The length must match the bound in Valid: a fifth placement needs both raised.
    /// </summary>
    private readonly List<bool> placements = new() { false, false, false, false };
    private readonly bool shared;

    public NetworkSettings() { }

    private NetworkSettings(bool shared) => this.shared = shared;

    /// <summary>All four placements off; shared, so it refuses changes.</summary>
    public static NetworkSettings Empty { get; } = new(shared: true);

    /// <summary>The placements <paramref name="network"/> serves.</summary>
    public static NetworkSettings For(AdNetwork network)
    {
        var s = new NetworkSettings();
        // A network without a case, such as Vungle, gets all four off, but still changeable,
        // unlike Empty.
        switch (network)
        {
            case AdNetwork.OmbrixAds:
                s.SetPlacement(AdPlacement.Interstitial, true);
                s.SetPlacement(AdPlacement.Native, true);
                break;
            case AdNetwork.Admob:
                s.SetPlacement(AdPlacement.Interstitial, true);
                s.SetPlacement(AdPlacement.Banner, true);
                break;
            case AdNetwork.EngineAds:
                s.SetPlacement(AdPlacement.Rewarded, true);
                break;
        }
        return s;
    }

    /// <summary>
    /// This is the live list, so later SetPlacement calls show through it.
    /// </summary>
    public IReadOnlyList<bool> Placements => placements;

    public bool IsEnabledForPlacement(AdPlacement placement) => Valid(placement) && placements[(int)placement];

    public void SetPlacement(AdPlacement placement, bool enabled)
    {
        if (!Valid(placement)) return;
        if (shared)
        {
            Log.Info($"NetworkSettings.Empty is shared and stays all off; {placement} not changed");
            return;
        }
        placements[(int)placement] = enabled;
    }

    /// <summary>Yes when any placement is on.</summary>
    public bool IsEnabled() => placements.Contains(true);

    private static bool Valid(AdPlacement placement)
    {
        // A cast can produce any number: (AdPlacement)4 would index past the list's end, so it is
        // logged and refused.
        if ((int)placement is >= 0 and < 4) return true;
        Log.Info($"NetworkSettings: {(int)placement} is no placement");
        return false;
    }
}

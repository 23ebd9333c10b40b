using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>One request handed to an ad service: which service, which operation, its arguments.</summary>
public sealed record AdRequest(string service, string op, IReadOnlyList<string> args);

/// <summary>
/// The ad requests of this launch, oldest first (the automation's "ads" path reads it): the newest
/// <see cref="Kept"/>, so a long session does not pile them up. Class-wide state: the requests; <see cref="Reset"/> clears them.
/// </summary>
public static class AdRequestLog
{
    public const int Kept = 5_000;

    private static readonly RecentList<AdRequest> requests = new(Kept);

    public static IReadOnlyList<AdRequest> Requests => requests;

    public static void Record(string service, string op, params string[] args) => requests.Add(new AdRequest(service, op, args));

    public static int InterstitialCount => requests.Count(r => r.op is "interstitial" or "interstitialVideo" or "ShowInterstitial");

    public static void Reset() => requests.Clear();
}

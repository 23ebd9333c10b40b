namespace Cabline.Game.Services;

/// <summary>One request handed to an ad service: which service, which operation, its arguments.</summary>
public sealed record AdRequest(string service, string op, IReadOnlyList<string> args);

/// <summary>Every ad request of this launch, oldest first (the automation's "ads" path reads it).</summary>
public static class AdRequestLog
{
    private static readonly List<AdRequest> requests = new();

    public static IReadOnlyList<AdRequest> Requests => requests;

    public static void Record(string service, string op, params string[] args) => requests.Add(new AdRequest(service, op, args));

    public static int InterstitialCount => requests.Count(r => r.op is "interstitial" or "interstitialVideo" or "ShowInterstitial");

    public static void Reset() => requests.Clear();
}

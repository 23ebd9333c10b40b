using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>What became of a request to open a link.</summary>
public enum LinkResult
{
    /// <summary>Handed to the desktop's browser.</summary>
    Opened,

    /// <summary>A run without a window: nothing is opened (logged).</summary>
    Skipped,

    /// <summary>Not an http or https link: refused (logged).</summary>
    Refused,

    /// <summary>The opener could not be started (logged).</summary>
    Failed,
}

/// <summary>One link the game asked to open.</summary>
public sealed record LinkRequest(string link, LinkResult result);

/// <summary>
/// Opens web links (the store page, the social pages) in the desktop's browser. Only absolute http
/// and https links are opened; a run without a window opens nothing. The newest <see cref="Kept"/> requests
/// are kept for the automation. Class-wide state: the requests; <see cref="Reset"/> clears them.
/// </summary>
public static class ExternalLinks
{
    public const int Kept = 5_000;

    private static readonly RecentList<LinkRequest> requests = new(Kept);

    public static IReadOnlyList<LinkRequest> Requests => requests;

    /// <summary>True for an absolute http or https link with a host.</summary>
    public static bool IsWebLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        uri.Host.Length > 0;

    public static LinkResult Open(string? link, string what)
    {
        link ??= "";
        LinkResult result;
        if (!IsWebLink(link))
        {
            Log.Info($"Link for {what} refused: \"{link}\" is not an http or https link");
            result = LinkResult.Refused;
        }
        else if (!FrameCapture.HasRenderer)
        {
            Log.Info($"Link for {what} not opened in a run without a window: {link}");
            result = LinkResult.Skipped;
        }
        else result = DesktopOpener.Open(new Uri(link).AbsoluteUri) ? LinkResult.Opened : LinkResult.Failed;
        requests.Add(new LinkRequest(link, result));
        return result;
    }

    public static void Reset() => requests.Clear();
}

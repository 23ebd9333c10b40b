using System.Net;

namespace Cabline.Platform;

/// <summary>
/// One HTTP GET running in the background. The game's main thread polls <see cref="IsDone"/>
/// (typically <c>yield return Wait.Until(() => request.IsDone)</c>) and then reads
/// <see cref="Error"/>. The request is done once the status and headers have arrived; the body is
/// not downloaded, since callers only want to know whether the address answered.
/// </summary>
public sealed class WebRequest : IDisposable
{
    // One client for the whole process: a client per request would leave sockets behind.
    private static readonly HttpClient client = new();

    private readonly CancellationTokenSource cancel = new();
    private readonly Task<Outcome> run;

    private WebRequest(string url)
    {
        Url = url;
        run = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? Task.Run(() => SendAsync(uri, cancel.Token))
            : Task.FromResult(new Outcome(0, $"not an http(s) address: \"{url}\""));
    }

    /// <summary>Starts a GET of <paramref name="url"/>; returns at once. A malformed address is done at once with an error.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    public string Url { get; }

    /// <summary>The request has finished, successfully or not.</summary>
    public bool IsDone => run.IsCompleted;

    /// <summary>
    /// Null after a successful request (a 2xx status); otherwise what went wrong: no network, an
    /// unknown host, a refused connection, a time-out, or a non-2xx status. Also null while not done.
    /// </summary>
    public string? Error => run.IsCompleted ? run.Result.Error : null;

    /// <summary>The HTTP status code, or 0 when no response arrived (or not done yet).</summary>
    public int StatusCode => run.IsCompleted ? run.Result.Status : 0;

    /// <summary>Abandons a request still running (it then finishes with an error).</summary>
    public void Dispose()
    {
        if (!run.IsCompleted) cancel.Cancel();
    }

    private static async Task<Outcome> SendAsync(Uri uri, CancellationToken token)
    {
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new Outcome(status, null)
                : new Outcome(status, $"HTTP {status} {Describe(response.StatusCode)}");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new Outcome(0, "request abandoned");
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, "request timed out");
        }
        catch (Exception e)   // any failure is an answer for the caller, never a crash
        {
            return new Outcome(0, e.Message);
        }
    }

    private static string Describe(HttpStatusCode code) => Enum.IsDefined(code) ? code.ToString() : "";

    private readonly record struct Outcome(int Status, string? Error);
}

/*
 * Tests the internet check end to end against a web server on the loopback address. The check is a
 * task started on a scene component, so it advances when Engine.RunFrame runs, and it reports
 * through a callback that fills the answers list. Each test starts the task, runs frames until an
 * answer arrives, then compares the whole list, which also shows that there was exactly one
 * answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Model;

[Collection("Global state")]
public sealed class CheckInternetConnectionTests : IDisposable
{
    /// <summary>
    /// Exists because StartTask is called on a component; it adds no behaviour.
    /// </summary>
    private sealed class TaskHost : Component { }

    private readonly TaskHost host;
    private readonly List<bool> answers = new();

    public CheckInternetConnectionTests()
    {
        Engine.Reset();
        Log.Reset();
        SFun.Reset();
        host = new SceneObject("host").AddComponent<TaskHost>();
    }

    /// <summary>
    /// ProbeUrl is static: left alone, it would still point at this test's closed server when the
    /// next test runs.
    /// </summary>
    public void Dispose() => SFun.Reset();

    /// <summary>Runs frames until the probe has answered (at most 10 s of wall-clock time), then a few more.</summary>
    private void RunUntilAnswered()
    {
        var clock = Stopwatch.StartNew();
        while (answers.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Engine.RunFrame();
            Thread.Sleep(1);   // let the request's thread work; the result is not timed
        }
        // The extra frames give a wrongly repeated callback the chance to show up as a second
        // entry in answers.
        for (int i = 0; i < 5; i++) Engine.RunFrame();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener is stopped before
    /// returning, so the number serves both for starting a server and as an address where nobody
    /// listens.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A local server answering every request with one status code.</summary>
    private sealed class LocalServer : IDisposable
    {
        private readonly HttpListener listener = new();

        public LocalServer(int status)
        {
            Url = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Add(Url);
            listener.Start();
            // Serves in the background until Dispose closes the listener; the pending
            // GetContextAsync then throws, and the catch ends the loop.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    try { context = await listener.GetContextAsync(); }
                    catch (Exception) { return; }   // stopped
                    context.Response.StatusCode = status;
                    context.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose() => listener.Close();
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(500, false)]
    [InlineData(404, false)]
    public void Answers_once_by_the_status_of_the_probe(int status, bool expected)
    {
        using var server = new LocalServer(status);

        host.StartTask(SFun.checkInternetConnection(answers.Add, server.Url));
        Assert.Empty(answers);   // never answered inside the starting frame
        RunUntilAnswered();

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void Uses_the_configured_probe_address_when_given_none()
    {
        using var server = new LocalServer(200);
        SFun.ProbeUrl = server.Url;

        host.StartTask(SFun.checkInternetConnection(answers.Add));
        RunUntilAnswered();

        Assert.Equal([true], answers);
    }

    [Theory]
    [InlineData("closed port")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]   // no address configured at all
    public void Any_failure_answers_no_and_is_logged(string url)
    {
        // Attribute arguments must be constants, so the row carries a marker that is swapped here
        // for a port found at run time.
        if (url == "closed port") url = $"http://127.0.0.1:{FreePort()}/";

        host.StartTask(SFun.checkInternetConnection(answers.Add, url));
        Assert.Empty(answers);
        RunUntilAnswered();

        Assert.Equal([false], answers);
        Assert.Contains(Log.Lines, l => l.StartsWith("checkInternetConnection", StringComparison.Ordinal));
    }
}

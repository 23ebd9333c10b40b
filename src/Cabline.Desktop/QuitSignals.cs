using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop;

/// <summary>
/// A polite stop (SIGTERM at logout or from kill, SIGINT from Ctrl+C, SIGHUP when the terminal
/// goes) is a quit: the signal is caught and the game loop, on its own thread, runs the normal quit
/// path at its next frame and exits 0. A second signal is not caught, so a game that no longer
/// answers can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Starts listening; dispose to stop.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>Whether a stop signal has arrived (read on the game's thread).</summary>
    public bool Pending => received != null;

    /// <summary>Once a signal has arrived: logs it and asks the app to quit, on the game's thread.</summary>
    public bool TakeRequest()
    {
        if (received is not { } name) return false;
        Log.Info($"{name} received: quitting");
        Application.Quit();
        return true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (received != null) return;          // the second one ends the process the default way
        received = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

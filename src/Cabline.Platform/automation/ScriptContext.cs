namespace Cabline.Platform.Automation;

/// <summary>What a script can ask of the app it runs in.</summary>
public sealed class ScriptContext
{
    public required TextWriter Out { get; init; }
    public required TextWriter Error { get; init; }

    /// <summary>Writes a PNG of the current frame; returns false when this run cannot render.</summary>
    public Func<string, bool> Screenshot { get; init; } = _ => false;

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public IEnumerable<FrameRequest> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return FrameRequest.One;
    }
}

namespace Cabline.Platform.Automation;

/// <summary>How a script run ended.</summary>
public enum ScriptOutcome
{
    /// <summary>The script ran to its end or to <c>quit</c>: the app quits normally.</summary>
    Quit,

    /// <summary><c>kill</c>: the run ends at once, without the quit notices.</summary>
    Kill,
}

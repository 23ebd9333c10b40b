namespace Cabline.Platform;

public enum WrapMode
{
    /// <summary>Plays once and stops at its end (a cycle already under way finishes).</summary>
    Default,
    Loop,
}

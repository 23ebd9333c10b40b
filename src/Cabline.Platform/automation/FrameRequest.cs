namespace Cabline.Platform.Automation;

/// <summary>Yielded by a running script when it wants one frame to run.</summary>
public readonly struct FrameRequest
{
    public static readonly FrameRequest One = default;
}

/*
 * Runs an AnimationClip on the owning object: Play rewinds and shows the first pose, then Update
 * advances the time and samples the clip until its length is reached, where it wraps or stops.
 */
namespace Cabline.Platform;

/// <summary>Plays a clip on its object, once or looping.</summary>
public sealed class Animation : Component
{
    private float time;

    public AnimationClip? Clip;
    public WrapMode WrapMode = WrapMode.Default;
    public bool PlayOnStart;

    public bool IsPlaying { get; private set; }

    public float Time => time;

    public void Play()
    {
        if (Clip == null) return;
        time = 0;
        IsPlaying = true;
        Clip.Sample(Owner, 0);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        time += FrameClock.DeltaTime;
        if (time >= Clip.Length)
        {
            // The remainder keeps the overshoot: with length 2, time 2.1 goes on at 0.1. A zero
            // length would give NaN, so it ends instead.
            if (WrapMode == WrapMode.Loop && Clip.Length > 0) time %= Clip.Length;
            else
            {
                // Clamped so that the last sample below shows the exact end pose.
                time = Clip.Length;
                IsPlaying = false;
            }
        }
        Clip.Sample(Owner, time);
    }

    protected override void OnDisable() => IsPlaying = false;

    protected override void OnCopied(Component original)
    {
        IsPlaying = false;
        time = 0;
    }
}

namespace Cabline.Platform;

/// <summary>A timed change of an object: <see cref="Sample"/> shows it at a time 0 … <see cref="Length"/>.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float> sample)
    {
        Name = name;
        Length = length;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public Action<SceneObject, float> Sample { get; }

    public override string ToString() => Name;
}

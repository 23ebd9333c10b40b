namespace Cabline.Platform;

/// <summary>
/// Mono 16-bit PCM sound in memory. A clip made with an <see cref="ISampleSource"/> may let its
/// samples go once a sound device holds its own copy (<see cref="LetSamplesGo"/>): they are read
/// again from the source if anything asks for them later.
/// </summary>
public sealed class SoundClip
{
    private readonly ISampleSource? source;
    private short[]? samples;

    public SoundClip(string name, short[] samples, int sampleRate = 44100, bool loops = false)
        : this(name, samples, sampleRate, loops, null)
    {
    }

    public SoundClip(string name, short[] samples, int sampleRate, bool loops, ISampleSource? source)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        Loops = loops;
        this.source = source;
    }

    public string Name { get; }

    /// <summary>The samples, read again from the clip's source if they were let go.</summary>
    public short[] Samples => Volatile.Read(ref samples) ?? ReadAgain();

    public int SampleCount { get; }
    public int SampleRate { get; }

    /// <summary>True for clips made to repeat seamlessly (engine, wipers).</summary>
    public bool Loops { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>False once the samples were let go (until something reads them again).</summary>
    public bool HoldsSamples => Volatile.Read(ref samples) != null;

    /// <summary>
    /// Lets the samples go when they can be read again from the clip's source; false (keeping them)
    /// for a clip without one.
    /// </summary>
    public bool LetSamplesGo()
    {
        if (source == null) return false;
        Volatile.Write(ref samples, null);
        return true;
    }

    private short[] ReadAgain()
    {
        var again = new short[SampleCount];
        if (!source!.TryLoad(again))
        {
            Log.Info($"Sound {Name}: its samples cannot be read again; it is silent from now on");
            Array.Clear(again);
        }
        return Interlocked.CompareExchange(ref samples, again, null) ?? again;
    }

    public override string ToString() => Name;
}

/// <summary>Where a clip's samples can be read again after it let them go (a clip of the kit's cache file).</summary>
public interface ISampleSource
{
    /// <summary>Fills <paramref name="into"/> with the clip's samples; false when they can no longer be read as they were.</summary>
    bool TryLoad(Span<short> into);
}

/*
 * Checks the generated clips against a table of expected lengths and loop flags, then the filters
 * and oscillators in the same namespace by measuring their output. Clips is the source of the name
 * lists that drive the per-clip tests, and most of those read one shared kit of seed 1. Signal
 * claims are tested by numbers: RMS and peak for loudness, power ratios for filters, zero
 * crossings for pitch, and a linear predictor for loop joins.
 */
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

public class SoundKitTests
{
    /// <summary>
    /// Generated once, at first use, and shared by the test cases, which xUnit runs on separate
    /// instances. Tests must only read its samples, or they would change what others see.
    /// </summary>
    private static readonly Lazy<SoundKit> kit = new(() => SoundKit.GenerateAll(seed: 1));

    /// <summary>Each clip with the length range of its family and whether it must loop.</summary>
    public static TheoryData<string, double, double, bool> Clips => new()
    {
        { "beep1", 1.2, 1.8, false }, { "beep2", 1.2, 1.8, false }, { "beep3", 1.2, 1.8, false },
        { "brake", 2.2, 2.8, false },
        { "cheer", 2.2, 2.8, false },
        { "close1", 1.3, 1.7, false }, { "close2", 1.3, 1.7, false }, { "close3", 1.3, 1.7, false },
        { "missioncomplete", 1.7, 2.3, false },
        { "engine0", 2.0, 4.0, true }, { "engine1", 2.0, 4.0, true }, { "engine2", 2.0, 4.0, true }, { "engine3", 2.0, 4.0, true },
        { "money", 0.6, 1.0, false },
        { "open1", 1.3, 1.7, false }, { "open2", 1.3, 1.7, false }, { "open3", 1.3, 1.7, false },
        { "set", 0.1, 0.2, false },
        { "start", 3.0, 10.0, false },
        { "stop0", 1.5, 3.0, true }, { "stop1", 1.5, 3.0, true }, { "stop2", 1.5, 3.0, true }, { "stop3", 1.5, 3.0, true },
        { "stopsound", 1.3, 1.7, false },
        { "train", 3.5, 4.5, false },
        { "wiper1", 1.0, 2.0, true }, { "wiper2", 1.0, 2.0, true }, { "wiper3", 1.0, 2.0, true },
        { "wiperswitch", 0.1, 0.2, false },
    };

    /// <summary>
    /// Taken from the first column of Clips, so a row added there is also tested for loudness and
    /// peak.
    /// </summary>
    public static TheoryData<string> AllNames => new(Clips.Select(row => (string)row[0]));

    /// <summary>
    /// The fourth column splits the 29 clips in two: 18 one-shots, which must fade to silence at
    /// both ends, and 11 loops, which must join.
    /// </summary>
    public static TheoryData<string> OneShots => new(Clips.Where(row => !(bool)row[3]).Select(row => (string)row[0]));

    public static TheoryData<string> Loops => new(Clips.Where(row => (bool)row[3]).Select(row => (string)row[0]));

    [Fact]
    public void Names_are_the_scene_order_and_All_follows_it()
    {
        string[] expected = Clips.Select(row => (string)row[0]).ToArray();
        // Guards the table itself: a name entered twice would bring the distinct count below 29.
        Assert.Equal(29, expected.Distinct().Count());
        Assert.Equal(expected, SoundKit.Names);
        Assert.Equal(expected, kit.Value.All.Select(c => c.Name));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_has_its_family_length_rate_and_loop_flag(string name, double minSeconds, double maxSeconds, bool loops)
    {
        SoundClip clip = kit.Value.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(loops, clip.Loops);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_is_clearly_audible(string name)
    {
        short[] s = kit.Value.Get(name).Samples;
        // Each sample becomes a double before it is squared, and the mean is taken relative to
        // full scale. The limit of 0.02 is an RMS of about 655 in sample units.
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / short.MaxValue;
        // -34 dBFS: a lone click or a few stray samples in a clip stay below this.
        Assert.True(rms > 0.02, $"{name}: RMS {rms:F4} of full scale");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_peaks_near_minus_three_dBFS_with_headroom(string name)
    {
        short[] s = kit.Value.Get(name).Samples;
        // Widened to int first, because Math.Abs of the lowest short throws. The range 0.5 to 0.75
        // is about -6 to -2.5 dBFS; -3 dBFS is 0.708.
        double peak = s.Max(v => Math.Abs((int)v)) / (double)short.MaxValue;
        Assert.InRange(peak, 0.5, 0.75);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        short[] s = kit.Value.Get(name).Samples;
        int peak = s.Max(v => Math.Abs((int)v));
        const int edge = 44; // 1 ms
        // The very first and last samples have an absolute limit, 100 of 32767. The millisecond at
        // each end is measured against the clip's own peak: with a peak of 23000 it must stay
        // below 1150.
        Assert.True(Math.Abs((int)s[0]) <= 100 && Math.Abs((int)s[^1]) <= 100, $"{name}: first {s[0]}, last {s[^1]}");
        double head = s.Take(edge).Max(v => Math.Abs((int)v)) / (double)peak;
        double tail = s.TakeLast(edge).Max(v => Math.Abs((int)v)) / (double)peak;
        Assert.True(head < 0.05, $"{name}: first millisecond reaches {head:P1} of the peak");
        Assert.True(tail < 0.05, $"{name}: last millisecond reaches {tail:P1} of the peak");
    }

    /// <summary>
    /// The join must be as smooth as anywhere else in the clip. A plain sample-difference bound is no
    /// use here: the brake squeal and rail noise make neighbouring samples differ a lot anyway, and a
    /// step hides among them. So each sample is predicted from the 24 before it (a linear predictor
    /// fitted around the loop point, reading across it), and the prediction error at the loop point is
    /// compared with the error elsewhere. A step, a wrong period or an unsettled start stands out by
    /// a factor of 4 to 50; a clean join scores about 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_joins_without_a_jump(string name)
    {
        double score = SeamPredictionScore(kit.Value.Get(name).Samples);
        Assert.True(score < 4.5, $"{name}: prediction error at the loop point is {score:F1} times the usual");
    }

    [Theory]
    [InlineData("engine0")]
    [InlineData("engine1")]
    [InlineData("engine2")]
    [InlineData("engine3")]
    public void Loop_check_catches_a_loop_under_a_millisecond_short(string name)
    {
        // The engine hum no longer completes whole cycles: the join check must see it.
        short[] cut = kit.Value.Get(name).Samples[..^37];
        // 37 samples are 0.84 ms at 44100 Hz. The limit is the one Loop_joins_without_a_jump uses,
        // which shows that test is able to fail. The range makes a new array, so the shared clip
        // stays whole.
        Assert.True(SeamPredictionScore(cut) >= 4.5, $"{name}: a broken loop went unnoticed");
    }

    [Fact]
    public void Same_seed_gives_identical_samples()
    {
        // Two separate runs in one process, so random state carried over from the first would show
        // in the second.
        var a = SoundKit.GenerateAll(seed: 7).All;
        var b = SoundKit.GenerateAll(seed: 7).All;
        for (int i = 0; i < a.Count; i++) Assert.True(a[i].Samples.AsSpan().SequenceEqual(b[i].Samples), a[i].Name);
    }

    [Fact]
    public void Another_seed_changes_every_clip()
    {
        var other = SoundKit.GenerateAll(seed: 2);
        foreach (string name in SoundKit.Names)
        {
            // Checked clip by clip, so one that ignores the seed is named.
            Assert.False(kit.Value.Get(name).Samples.AsSpan().SequenceEqual(other.Get(name).Samples), name);
        }
    }

    [Theory]
    [InlineData("cheer")]
    [InlineData("wiper2")]
    public void A_clip_fetched_before_generating_matches_the_generated_one(string name)
    {
        // Only this one clip is asked for, so its samples must not depend on which clips were made
        // before it.
        var fresh = new SoundKit(seed: 1);
        Assert.Equal(kit.Value.Get(name).Samples, fresh.Get(name).Samples);
    }

    [Fact]
    public void Generate_reports_rising_progress_ending_at_one()
    {
        var fresh = new SoundKit(seed: 3);
        // Listing the steps runs the generation to its end. Progress must then rise strictly, with
        // no repeated value, and end at exactly 1.
        var progress = fresh.Generate().ToList();
        Assert.True(progress.Count >= 2);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"step {i}: {progress[i - 1]} then {progress[i]}");
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void Get_of_an_unknown_name_throws_naming_it()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => kit.Value.Get("foghorn"));
        Assert.Contains("foghorn", e.Message);
    }

    /// <summary>
    /// Each row gives a tone and the gain in dB it may come out with. A second-order low pass falls
    /// about 12 dB per octave, so 8000 Hz, three octaves above a cutoff of 1000, loses at least
    /// about 36 dB and fits -80 to -30. The peak row expects the 6 dB asked for, give or take one.
    /// </summary>
    [Theory]
    [InlineData("low", 1000, 100, -1, 1)]
    [InlineData("low", 1000, 8000, -80, -30)]
    [InlineData("high", 1000, 100, -80, -30)]
    [InlineData("high", 1000, 8000, -1, 1)]
    [InlineData("band", 1000, 1000, -1, 1)]
    [InlineData("band", 1000, 4000, -60, -15)]
    [InlineData("peak", 1000, 1000, 5, 7)]
    [InlineData("peak", 1000, 100, -1, 1)]
    public void Biquad_passes_and_stops_what_its_shape_says(string shape, double cutoff, double toneHz, double minDb, double maxDb)
    {
        Biquad filter = shape switch
        {
            "low" => Biquad.LowPass(cutoff),
            "high" => Biquad.HighPass(cutoff),
            "band" => Biquad.BandPass(cutoff, 2),
            _ => Biquad.Peak(cutoff, 1, 6),
        };
        int n = SampleBuffer.Rate / 2;
        double inPower = 0, outPower = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)Math.Sin(2 * Math.PI * toneHz * i / SampleBuffer.Rate);
            float y = filter.Process(x);
            // Skips only the measuring: Process has already run, so the filter's state moves on.
            // The sums cover the second half, a quarter of a second.
            if (i < n / 2) continue; // let the filter settle
            inPower += x * x;
            outPower += y * y;
        }
        // These are powers, not amplitudes, hence 10 and not 20 times the logarithm; a gain of 6
        // dB is a power ratio of about 4.
        Assert.InRange(10 * Math.Log10(outPower / inPower), minDb, maxDb);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("saw")]
    [InlineData("square")]
    [InlineData("pulse")]
    [InlineData("triangle")]
    [InlineData("harmonic")]
    public void Oscillator_runs_at_the_requested_frequency(string wave)
    {
        const double hz = 440;
        var osc = new Oscillator();
        var harmonic = new HarmonicOscillator(HarmonicOscillator.Blend(30, 1, 0.5));
        // The lambdas share one oscillator object per kind, so the phase carries on from call to
        // call.
        Func<float> next = wave switch
        {
            "sine" => () => osc.Sine(hz),
            "saw" => () => osc.Saw(hz),
            "square" => () => osc.Square(hz),
            "pulse" => () => osc.Square(hz, 0.3),
            "triangle" => () => osc.Triangle(hz),
            _ => () => harmonic.Next(hz),
        };
        // Counts upward zero crossings in one second of samples, which is the frequency as long as
        // the wave crosses once per cycle. One either way is allowed for where in the cycle the
        // count begins and ends.
        int rising = 0;
        float previous = next();
        for (int i = 1; i < SampleBuffer.Rate; i++)
        {
            float v = next();
            if (previous < 0 && v >= 0) rising++;
            previous = v;
        }
        Assert.InRange(rising, 439, 441);
    }

    [Fact]
    public void Harmonic_oscillator_puts_its_energy_only_on_harmonics_below_the_ceiling()
    {
        // Harmonics 1 to 5 (up to 8800 Hz) lie below the ceiling; the sixth, at 10560 Hz, is the
        // first that must be silent.
        const double hz = 1760, ceiling = 9000;
        var osc = new HarmonicOscillator(HarmonicOscillator.Blend(40, 1, 0.5), 0, ceiling);
        // A quarter of a second holds exactly 440 cycles of 1760 Hz, so each harmonic fits a whole
        // number of times and its power does not leak into other frequencies.
        var s = new double[SampleBuffer.Rate / 4];
        for (int i = 0; i < s.Length; i++) s[i] = osc.Next(hz);
        double total = s.Sum(v => v * v);
        double onHarmonics = 0;
        for (int k = 1; k * hz < SampleBuffer.Rate / 2.0; k++)
        {
            double power = Goertzel(s, k * hz);
            if (k * hz >= ceiling) Assert.True(power < total * 1e-6, $"harmonic {k} above the ceiling");
            onHarmonics += power;
        }
        Assert.True(onHarmonics > total * 0.999, $"only {onHarmonics / total:P3} of the energy is on the harmonics");
    }

    /// <summary>Power of one frequency in <paramref name="s"/>, scaled like the sum of squares.</summary>
    private static double Goertzel(double[] s, double hz)
    {
        double w = 2 * Math.PI * hz / SampleBuffer.Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (double x in s)
        {
            // A resonator tuned to the frequency, needing just its last two values; the power is
            // worked out from those two after the last sample.
            double s0 = x + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        // A sine of amplitude A over N samples gives (A * N / 2) squared above, and 2 / N turns
        // that into A * A * N / 2, its sum of squares. That lets the caller compare it with the
        // total.
        return 2 * power / s.Length;
    }

    /// <summary>
    /// Largest linear-prediction error at the loop point (its first two samples, predicted from the
    /// end of the clip) divided by the RMS prediction error in 4096 samples around it.
    /// </summary>
    private static double SeamPredictionScore(short[] s, int half = 2048, int order = 24)
    {
        int n = s.Length, len = 2 * half;
        var w = new double[len];
        // Lays the end of the clip and its start side by side: with half = 2048, w[0] is the
        // sample 2048 before the end and w[2048] is sample 0. The second modulo keeps the index
        // from going negative in a clip shorter than half.
        for (int j = 0; j < len; j++) w[j] = s[((n - half + j) % n + n) % n];

        // Autocorrelation and Levinson-Durbin for the predictor coefficients.
        var r = new double[order + 1];
        for (int k = 0; k <= order; k++)
        {
            for (int j = k; j < len; j++) r[k] += w[j] * w[j - k];
        }
        // Lifts the zero-lag term slightly, so the division by error below also works for a silent
        // window or a nearly pure tone.
        r[0] = r[0] * 1.0001 + 1e-9;
        var a = new double[order + 1];
        double error = r[0];
        for (int i = 1; i <= order; i++)
        {
            double acc = r[i];
            for (int k = 1; k < i; k++) acc -= a[k] * r[i - k];
            double reflection = acc / error;
            // The update needs the coefficients of the previous order on both sides, and writing
            // a[k] in place would spoil the value that a[i - k] still needs.
            var previous = (double[])a.Clone();
            a[i] = reflection;
            for (int k = 1; k < i; k++) a[k] = previous[k] - reflection * previous[i - k];
            error *= 1 - reflection * reflection;
        }

        double sumSquares = 0, atSeam = 0;
        // Starts at order because earlier samples lack a full history to be predicted from; with
        // the defaults that leaves 4072 errors to average.
        for (int j = order; j < len; j++)
        {
            double predicted = 0;
            for (int k = 1; k <= order; k++) predicted += a[k] * w[j - k];
            double residual = w[j] - predicted;
            sumSquares += residual * residual;
            // Position half is the clip's first sample, predicted wholly from its end; the next
            // one also sees the first. The larger error counts.
            if (j == half || j == half + 1) atSeam = Math.Max(atSeam, Math.Abs(residual));
        }
        double rms = Math.Sqrt(sumSquares / (len - order));
        // The floor keeps a window without any error from dividing by zero.
        return atSeam / Math.Max(rms, 1e-9);
    }
}

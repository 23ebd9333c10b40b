using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// The per-frame list: components step in the order they went live; one that stops stepping for a
/// frame or more and starts again steps last, one turned off and on again between two frames keeps
/// its place; and keeping the list costs the same however many other components step.
/// </summary>
[Collection("Global state")]
public sealed class UpdateListTests
{
    public UpdateListTests() => LaunchReset.Fresh();

    /// <summary>
    /// A script over components a..j (one object each): "-x" disables x, "+x" enables it, "x0"/"x1"
    /// deactivates/activates its object, "!x" destroys its object, "|" runs a frame. Then one frame
    /// is run and the order its per-frame steps came in is compared.
    /// </summary>
    [Theory]
    [InlineData("", "abcdefghij")]
    [InlineData("-b +b", "abcdefghij")]
    [InlineData("-b | +b", "acdefghijb")]
    [InlineData("-b | +b | -a | +a", "cdefghijba")]
    [InlineData("-b -c | +c +b", "adefghijcb")]
    [InlineData("b0 | b1", "acdefghijb")]
    [InlineData("b0 b1", "abcdefghij")]
    [InlineData("!b | !e", "acdfghij")]
    // More than half of the list leaves: its gaps are closed, the rest keep their order.
    [InlineData("-a -b -c -d -e -f | +f +a", "ghijfa")]
    [InlineData("-a -b -c -d -e -f | +f +a | -g | +g", "hijfag")]
    [InlineData("-a -b -c -d -e -f | +f +a | -g +g", "ghijfa")]
    [InlineData("-a -b -c -d -e -f | | +a +b +c +d +e +f | -j | +j", "ghiabcdefj")]
    public void StepsComeInTheOrderComponentsWentLive(string script, string expected)
    {
        var log = new List<string>();
        var parts = new Dictionary<char, Recorder>();
        foreach (char name in "abcdefghij")
        {
            var r = new SceneObject(name.ToString()).AddComponent<Recorder>();
            r.tag = name.ToString();
            r.log = log;
            parts[name] = r;
        }
        Engine.RunFrame();
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case "|": Engine.RunFrame(); break;
                case ['-', var x]: parts[x].Enabled = false; break;
                case ['+', var x]: parts[x].Enabled = true; break;
                case [var x, '0']: parts[x].Owner.SetActive(false); break;
                case [var x, '1']: parts[x].Owner.SetActive(true); break;
                case ['!', var x]: SceneObject.Destroy(parts[x].Owner); break;
                default: throw new ArgumentException(op);
            }
        }
        log.Clear();
        Engine.RunFrame();
        Assert.Equal(expected, string.Concat(log.Where(l => l.EndsWith(".Update")).Select(l => l[0])));
    }

    [Fact]
    public void AComponentEnabledDuringTheWalkStepsFromTheNextFrame()
    {
        var log = new List<string>();
        var late = new SceneObject("late").AddComponent<Recorder>();
        late.tag = "late";
        late.log = log;
        Engine.RunFrame();
        late.Enabled = false;
        Engine.RunFrame();
        var waker = new SceneObject("waker").AddComponent<Waker>();
        Engine.RunFrame();
        waker.target = late;
        log.Clear();
        Engine.RunFrame();   // the waker enables "late" during the walk
        Assert.True(late.IsActiveAndEnabled);
        Assert.DoesNotContain("late.Update", log);
        Engine.RunFrame();
        Assert.Contains("late.Update", log);
    }

    /// <summary>A component kept from before a launch reset remembers a place in a list emptied since.</summary>
    [Fact]
    public void APartFromBeforeALaunchResetTakesNoOtherPartsPlace()
    {
        var old = new SceneObject("old").AddComponent<Recorder>();
        Engine.RunFrame();
        LaunchReset.Fresh();
        var log = new List<string>();
        foreach (var name in new[] { "a", "b" })
        {
            var r = new SceneObject(name).AddComponent<Recorder>();
            r.tag = name;
            r.log = log;
        }
        old.Enabled = false;
        Engine.RunFrame();
        old.Enabled = true;
        Engine.RunFrame();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.Update", "b.Update" }, log.Where(l => l.EndsWith(".Update")));
    }

    /// <summary>
    /// One component going off and on again frame after frame: keeping the list must not walk it
    /// (which, in a big scene, fetches every component from memory in each such frame).
    /// </summary>
    [Fact]
    public void KeepingTheListCostsTheSameInAScene20TimesBigger()
    {
        Assert.Equal(UpkeepOfTogglingOnePart(1_000), UpkeepOfTogglingOnePart(20_000));
    }

    private static long UpkeepOfTogglingOnePart(int parts)
    {
        LaunchReset.Fresh();
        var root = new SceneObject("root");
        var counters = new List<Counter>();
        for (int i = 0; i < parts; i++) counters.Add(new SceneObject("c" + i, root).AddComponent<Counter>());
        Engine.RunFrame();
        Engine.RunFrame();
        long before = Lifecycle.UpkeepSteps;
        var toggled = counters[parts / 2];
        for (int frame = 0; frame < 200; frame++)
        {
            toggled.Enabled = frame % 2 == 1;
            Engine.RunFrame();
        }
        long upkeep = Lifecycle.UpkeepSteps - before;
        // Every other component stepped in every frame, the toggled one in half of them.
        Assert.All(counters.Where(c => c != toggled), c => Assert.Equal(202, c.steps));
        Assert.Equal(2 + 100, toggled.steps);
        return upkeep;
    }

    private sealed class Counter : Component
    {
        public int steps;

        protected override void Update() => steps++;
    }

    private sealed class Waker : Component
    {
        public Component? target;

        protected override void Update()
        {
            if (target != null) target.Enabled = true;
        }
    }
}

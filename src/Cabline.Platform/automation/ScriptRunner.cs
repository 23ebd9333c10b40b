/*
 * Parses and checks a whole script when constructed, then plays it as a lazy sequence of frame
 * requests. Run walks the parsed lines and hands each to Execute, which queues input, reads values
 * or writes output and yields when a frame must pass; nothing happens until the caller enumerates,
 * and the caller runs a frame for each item it receives. Validate and Execute switch over the same
 * command names, so a new built-in command needs a case in both. A failed check is counted and
 * printed through Fail, while a script error throws ScriptException with its line number.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// Runs a script of the automation language. The runner is a routine that yields whenever it
/// wants a frame to run, so the same script drives a headless run and the real window.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Filled only after parsing, and each entry has passed Validate before Run can see it, so
    /// Execute indexes Args without checking counts again.
    /// </summary>
    private readonly List<ScriptLine> lines;
    private readonly ScriptContext context;

    public ScriptRunner(string text, ScriptContext context)
    {
        this.context = context;
        lines = ScriptText.Parse(text);
        foreach (var l in lines) Validate(l);
        // Skip(1) lets a seed stand only as the first command, the one place SeedOf looks. A
        // script of "frames 1" and then "seed 5" is refused, and so is a second seed after a
        // first.
        if (lines.Skip(1).FirstOrDefault(l => l.Command == "seed") is { } lateSeed)
            throw new ScriptException(lateSeed.Number, "seed N seeds the launch: it must be the script's first command");
    }

    /// <summary>The number of failed expectations so far.</summary>
    public int Failures { get; private set; }

    // onfail stop: the first failed check ends the run (a recording's replay stops where it drifted).
    private bool stopAtFailure, stopped;

    /// <summary>
    /// Starts as Quit, so running out of lines, an engine quit and a stop after a failure all
    /// report Quit; only kill changes it.
    /// </summary>
    public ScriptOutcome Outcome { get; private set; } = ScriptOutcome.Quit;

    /// <summary>Syntax checks done before the first frame: commands, argument counts, numbers, operators.</summary>
    private static void Validate(ScriptLine l)
    {
        int n = l.Number;
        // Both bounds are inclusive; equal bounds make the message give one number instead of a
        // range.
        void Args(int min, int max)
        {
            if (l.Args.Count < min || l.Args.Count > max)
                throw new ScriptException(n, $"{l.Command} takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} argument(s), got {l.Args.Count}");
        }
        switch (l.Command)
        {
            case "frames": Args(1, 1); FrameCountArg(l.Args[0], n); break;
            case "wait": Args(1, 1); SecondsArg(l.Args[0], n); break;
            case "until":
                // Four arguments are refused because "max" needs its seconds: "until PATH == 1
                // max" fails here, before any frame runs.
                if (l.Args.Count != 3 && l.Args.Count != 5) throw new ScriptException(n, "until takes PATH OP VALUE [max S]");
                Check.ValidateOperator(l.Args[1], n);
                // The parsed value is thrown away; the call is made for the exception a bad
                // literal raises, and Execute parses it again.
                ValueJson.ParseLiteral(l.Args[2], n);
                if (l.Args.Count == 5)
                {
                    if (l.Args[3] != "max") throw new ScriptException(n, $"expected \"max\", got {l.Args[3]}");
                    SecondsArg(l.Args[4], n);
                }
                break;
            case "onfail":
                // Compared as written, so a quoted "stop" is refused; Execute relies on this and
                // treats anything but stop as continue.
                if (l.Args.Count != 1 || l.Args[0] is not ("stop" or "continue")) throw new ScriptException(n, "onfail takes stop or continue");
                break;
            case "expect":
                Args(3, 3);
                Check.ValidateOperator(l.Args[1], n);
                ValueJson.ParseLiteral(l.Args[2], n);
                break;
            // Only the count is checked: whether a named object exists depends on the moment the
            // command runs, so Execute looks it up then.
            case "tap" or "press" or "down" or "up" or "print" or "screenshot": Args(1, 1); break;
            case "key" or "keydown" or "keyup": Args(1, 1); KeyArg(l.Unquoted(0), n); break;
            case "pad" or "paddown" or "padup": Args(1, 1); PadArg(l.Unquoted(0), n); break;
            case "padaxis": Args(2, 2); AxisArg(l.Unquoted(0), n); Number(l.Args[1], n); break;
            case "wheel": Args(2, 2); Number(l.Args[1], n); break;
            case "click": Args(2, 2); Number(l.Args[0], n); Number(l.Args[1], n); break;
            case "seed": Args(1, 1); Int(l.Args[0], n); break;
            case "set": Args(2, 2); Int(l.Args[1], n); break;
            case "sets": Args(2, 2); break;
            case "unset": Args(1, 1); break;
            case "dump": Args(0, 1); break;
            case "echo": break;
            case "quit" or "kill": Args(0, 0); break;
            default:
                // Commands the game adds must be registered before the runner is constructed.
                // Their arguments are not checked here; the command itself reads them while
                // running.
                if (!AutomationRegistry.Commands.ContainsKey(l.Command)) throw new ScriptException(n, $"unknown command \"{l.Command}\"");
                break;
        }
    }

    /// <summary>The run: yields once per frame it wants. Script errors surface as <see cref="ScriptException"/>.</summary>
    public IEnumerable<FrameRequest> Run()
    {
        foreach (var l in lines)
        {
            // Tested between commands only, so a command that has begun still requests its
            // remaining frames unless it watches for a quit itself, as until does.
            if (Engine.HasQuit || stopped) yield break;
            if (l.Command == "quit") { Outcome = ScriptOutcome.Quit; yield break; }
            if (l.Command == "kill") { Outcome = ScriptOutcome.Kill; yield break; }
            foreach (var f in Execute(l)) yield return f;
        }
    }

    /// <summary>
    /// Yields the frames one command takes, possibly none. SessionRecorder counts the same costs
    /// when it writes a recording (2 for click, press, key and pad, 1 for down or keydown, 0 for
    /// set), so changing a yield here shifts the timing of replays.
    /// </summary>
    private IEnumerable<FrameRequest> Execute(ScriptLine l)
    {
        int n = l.Number;
        switch (l.Command)
        {
            case "frames":
                foreach (var f in context.Frames(FrameCountArg(l.Args[0], n))) yield return f;
                break;
            case "wait":
                foreach (var f in context.Frames(SecondsArg(l.Args[0], n))) yield return f;
                break;
            case "onfail":
                stopAtFailure = l.Args[0] == "stop";
                break;
            case "until":
            {
                // Kept in seconds for the failure message only; the wait itself is measured by
                // limit.
                double max = l.Args.Count == 5 ? Number(l.Args[4], n) : 600;
                // An absolute frame number, not a count: at 60 frames per second, "max 2" begun at
                // frame 100 gives 220. Without max the wait is 600 seconds.
                long limit = FrameClock.FrameCount + (l.Args.Count == 5 ? SecondsArg(l.Args[4], n) : 600 * FrameClock.FramesPerSecond);
                var expected = ValueJson.ParseLiteral(l.Args[2], n);
                while (true)
                {
                    // Resolved anew on each pass, since the frames in between may change it. The
                    // first look comes before any yield, so a condition that already holds costs
                    // no frame.
                    var actual = PathValues.Resolve(l.Args[0], n);
                    if (Check.Holds(actual, l.Args[1], expected, n)) break;
                    // Comes after the check, so a value that turns right on the limit frame still
                    // passes, and "max 0" means one look. A quit ends the wait as a failure,
                    // because the loop could otherwise go on asking for frames.
                    if (FrameClock.FrameCount >= limit || Engine.HasQuit)
                    {
                        Fail(l, expected, actual, $" (not within {max.ToString(CultureInfo.InvariantCulture)} s)");
                        break;
                    }
                    yield return FrameRequest.One;
                }
                break;
            }
            case "expect":
            {
                var expected = ValueJson.ParseLiteral(l.Args[2], n);
                var actual = PathValues.Resolve(l.Args[0], n);
                if (!Check.Holds(actual, l.Args[1], expected, n)) Fail(l, expected, actual, "");
                break;
            }
            case "tap":
            {
                var o = ObjectPaths.Require(l.Unquoted(0), n);
                var point = o.GetComponent<UiRect>()?.ScreenCenter ?? throw new ScriptException(n, $"\"{l.Unquoted(0)}\" is not an interface element");
                // Asked for the log only. The tap is queued at the element's centre, not on the
                // element, so the log shows when something else at that point takes it.
                var receiver = Pointer.HitTest(point);
                Log.Info($"tap {l.Unquoted(0)}: received by {receiver?.Name ?? "nothing"}");
                Pointer.QueueDown(point);
                // The down gets a frame of its own before the up is queued; the second yield lets
                // the up be handled before the next command starts.
                yield return FrameRequest.One;
                Pointer.QueueUp(point);
                yield return FrameRequest.One;
                break;
            }
            case "press":
            {
                // The object is looked up once and kept, so the release goes to the one that was
                // pressed even if the path finds another after the frame.
                var o = ObjectPaths.Require(l.Unquoted(0), n);
                Pointer.QueueDownOn(o);
                yield return FrameRequest.One;
                Pointer.QueueUpOn(o);
                yield return FrameRequest.One;
                break;
            }
            // Leaves the pointer pressed: a script holds it by putting frames or wait between this
            // and up.
            case "down":
                Pointer.QueueDownOn(ObjectPaths.Require(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "up":
                Pointer.QueueUpOn(ObjectPaths.Require(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "click":
            {
                var p = new System.Numerics.Vector2((float)Number(l.Args[0], n), (float)Number(l.Args[1], n));
                Log.Info($"click {p.X} {p.Y}: received by {Pointer.HitTest(p)?.Name ?? "nothing"}");
                Pointer.QueueDown(p);
                yield return FrameRequest.One;
                Pointer.QueueUp(p);
                yield return FrameRequest.One;
                break;
            }
            case "key":
            {
                var k = KeyArg(l.Unquoted(0), n);
                Keyboard.ReportDown(k);
                yield return FrameRequest.One;
                Keyboard.ReportUp(k);
                yield return FrameRequest.One;
                break;
            }
            case "keydown":
                Keyboard.ReportDown(KeyArg(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "keyup":
                Keyboard.ReportUp(KeyArg(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "pad":
            {
                var b = PadArg(l.Unquoted(0), n);
                // Reported before the button so that the press comes from a connected pad. No
                // command here reports it disconnected again.
                Gamepad.ReportConnected(true, "script");
                Gamepad.ReportDown(b);
                yield return FrameRequest.One;
                Gamepad.ReportUp(b);
                yield return FrameRequest.One;
                break;
            }
            case "paddown":
                Gamepad.ReportConnected(true, "script");
                Gamepad.ReportDown(PadArg(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "padup":
                Gamepad.ReportUp(PadArg(l.Unquoted(0), n));
                yield return FrameRequest.One;
                break;
            case "padaxis":
                Gamepad.ReportConnected(true, "script");
                Gamepad.ReportAxis(AxisArg(l.Unquoted(0), n), (float)Number(l.Args[1], n));
                yield return FrameRequest.One;
                break;
            case "wheel":
            {
                var o = ObjectPaths.Require(l.Unquoted(0), n);
                var point = o.GetComponent<UiRect>()?.ScreenCenter ?? throw new ScriptException(n, $"\"{l.Unquoted(0)}\" is not an interface element");
                Log.Info($"wheel {l.Unquoted(0)} {l.Args[1]}: over {Pointer.HitTest(point)?.Name ?? "nothing"}");
                Pointer.QueueWheel(point, (float)Number(l.Args[1], n));
                yield return FrameRequest.One;
                break;
            }
            case "seed": break;   // applied when the game was launched (SeedOf)
            // Noted before the write: a recording's check at this frame reads the store before it.
            case "set": SessionRecorder.Note(l.Text); SettingsStore.Current.SetInt(l.Unquoted(0), Int(l.Args[1], n)); break;
            // Like set and unset it yields no frame, so several store writes in a row fall in the
            // same frame. The line is noted as written, quotes included, so that a replay can
            // parse it again.
            case "sets": SessionRecorder.Note(l.Text); SettingsStore.Current.SetString(l.Unquoted(0), l.Unquoted(1)); break;
            case "unset": SessionRecorder.Note(l.Text); SettingsStore.Current.DeleteKey(l.Unquoted(0)); break;
            case "print": context.Out.WriteLine(ValueJson.Print(PathValues.Resolve(l.Args[0], n))); break;
            case "dump":
            {
                // Taken when the command runs, so it shows the state after the frames already
                // requested; with no argument it goes to the output as one line.
                var json = PathValues.Dump().ToJsonString();
                if (l.Args.Count == 1) WriteDump(l.Unquoted(0), json, n);
                else context.Out.WriteLine(json);
                break;
            }
            case "screenshot":
                // A run that cannot render is not an error: the line is printed, Failures stays as
                // it is and the script goes on.
                if (!context.Screenshot(l.Unquoted(0)))
                    context.Out.WriteLine($"screenshot {l.Unquoted(0)}: this run cannot render without a window; skipped");
                break;
            // Arguments are joined by single spaces, so wider gaps survive only inside quotes;
            // with no arguments an empty line is written.
            case "echo": context.Out.WriteLine(l.RestUnquoted(0)); break;
            default:
                // The lookup relies on Validate having found the name. The added command's frames
                // are passed on one by one, as for the built-in ones.
                foreach (var f in AutomationRegistry.Commands[l.Command](l, context)) yield return f;
                break;
        }
    }

    /// <summary>The seed a script asks its launch for (a first command <c>seed N</c>), or null.</summary>
    public static int? SeedOf(string text)
    {
        // The whole text is parsed to reach the first command, so a syntax error on any line gives
        // null, as does a seed that is not a whole number within int range.
        try
        {
            var first = ScriptText.Parse(text).FirstOrDefault();
            return first is { Command: "seed", Args.Count: 1 } && int.TryParse(first.Args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : null;
        }
        catch (ScriptException) { return null; }   // reported when the script is read for running
    }

    /// <summary>
    /// Called for until and expect, whose first two arguments are the path and the operator. It
    /// returns normally: under onfail stop it sets a flag that Run reads before the next command.
    /// </summary>
    private void Fail(ScriptLine l, JsonNode? expected, JsonNode? actual, string suffix)
    {
        Failures++;
        context.Out.WriteLine($"FAIL line {l.Number}: {l.Text}{suffix}");
        context.Out.WriteLine($"  path {l.Args[0]}: expected {l.Args[1]} {ValueJson.Print(expected)}, actual {ValueJson.Print(actual)}");
        if (stopAtFailure)
        {
            context.Out.WriteLine($"  the run stops at this first difference (onfail stop)");
            stopped = true;
        }
    }

    /// <summary>
    /// File errors become a ScriptException carrying the script's line, so a bad dump path is
    /// reported like any other script error.
    /// </summary>
    private static void WriteDump(string path, string json, int line)
    {
        try
        {
            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(line, $"dump cannot write {path}: {e.Message}");
        }
    }

    /// <summary>The most frames one command runs: <c>frames N</c> up to this, <c>wait S</c> and <c>until … max S</c> up to this over 60 seconds.</summary>
    public const int MaxFrames = int.MaxValue;

    /// <summary>
    /// Cut down to whole milliseconds so the limit quoted in the message does not overstate
    /// MaxFrames: at 60 frames per second it is 35791394.116. The 1000.0 makes the product a
    /// double, which keeps it from overflowing int.
    /// </summary>
    private static readonly string MaxSecondsText = (Math.Floor(MaxFrames * 1000.0 / FrameClock.FramesPerSecond) / 1000).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A count of frames: a whole number from 0 to <see cref="MaxFrames"/>.</summary>
    public static int FrameCountArg(string s, int line) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= MaxFrames
            ? (int)v
            : throw new ScriptException(line, $"bad frame count {s}: a whole number from 0 to {MaxFrames}");

    /// <summary>A stretch of game time in seconds, as the frames it takes: from 0 to <see cref="MaxFrames"/> frames.</summary>
    public static int SecondsArg(string s, int line)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptException(line, $"bad number {s}");
        // Halves round up: at 60 frames per second 0.375 s is 22.5 frames and gives 23, while
        // 0.001 s gives 0 and so no frame.
        double frames = Math.Round(v * FrameClock.FramesPerSecond, MidpointRounding.AwayFromZero);
        // The sign is tested on the seconds, because a small negative such as -0.001 rounds to
        // zero frames and would pass. The cast below needs this range check first.
        if (v < 0 || frames > MaxFrames)
            throw new ScriptException(line, $"bad duration {s}: seconds from 0 to {MaxSecondsText} (at most {MaxFrames} frames)");
        return (int)frames;
    }

    /// <summary>
    /// Used by Validate and again by Execute, so an unknown name normally stops the script before
    /// its first frame.
    /// </summary>
    private static Key KeyArg(string name, int line) =>
        KeyNames.Parse(name) ?? throw new ScriptException(line, $"unknown key \"{name}\" (names as in the key list: Up, W, Space, Escape, Enter, Tab, F1, letters, digits ...)");

    private static PadButton PadArg(string name, int line) =>
        Gamepad.ParseButton(name) ?? throw new ScriptException(line, $"unknown pad button \"{name}\" ({string.Join(", ", Enum.GetNames<PadButton>())})");

    private static PadAxis AxisArg(string name, int line) =>
        Gamepad.ParseAxis(name) ?? throw new ScriptException(line, $"unknown pad axis \"{name}\" ({string.Join(", ", Enum.GetNames<PadAxis>())})");

    /// <summary>
    /// Refuses fractions and exponents ("1.0", "1e3") and values outside int range; the invariant
    /// culture makes a script read alike on every machine.
    /// </summary>
    public static int Int(string s, int line) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptException(line, $"bad number {s}");

    /// <summary>
    /// The decimal sign is a point whatever the system's language, and "1,5" is refused. Infinity
    /// and NaN are refused too, so they cannot reach pointer or axis values.
    /// </summary>
    public static double Number(string s, int line) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : throw new ScriptException(line, $"bad number {s}");
}

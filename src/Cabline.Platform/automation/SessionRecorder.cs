using System.Globalization;
using System.Numerics;

namespace Cabline.Platform.Automation;

/// <summary>
/// Writes a session as a script that replays it (<c>--record FILE</c>). Taps, drags, keys and pad
/// actions are taken where they enter the engine (the pointer queue, the key and pad reports), with
/// the frame they were queued in, and become script commands with <c>frames N</c> between them:
/// a pointer down and up in the next frame at one point is <c>click X Y</c> (or <c>press NAME</c> when
/// it was delivered to an object directly); a longer press is <c>down NAME</c> … <c>up NAME</c> on the
/// object hit; a drag of a control a command can drag (the speed lever) is that command; a key or pad
/// button down and up in the next frame is <c>key</c> / <c>pad</c>, else <c>keydown</c> … <c>keyup</c>.
/// Actions of one frame are written one after another, each taking the frames its command takes.
/// Events are held until the frame after them has begun (a click's up may still come) and then
/// written and flushed, so a crash leaves a usable prefix. Nothing is taken before start-up has
/// settled, where a script would begin.
/// At each of the game's checkpoints (a station stop) the values the game names are written as
/// <c>expect</c> lines, as they stood at the frame where the replay runs them, so a replay that
/// drifts fails at the first difference.
/// </summary>
public static class SessionRecorder
{
    private enum Kind { Down, Move, Up, Button, Line, Check }

    /// <summary>One input as it was queued: what it is, its frame, and what to write for it.</summary>
    private sealed record Raw(Kind Kind, long Frame, string Name = "", Vector2 Point = default, bool Direct = false,
        string? Drag = null, bool Pressed = true, int Cost = 1);

    private static readonly List<Raw> raw = new();
    private static TextWriter? writer;
    private static long cursor = -1;
    private static bool dragging, dragMoved, moveNoted;
    // The press as queued (not yet dispatched): moves are named against it.
    private static bool pressQueued;
    private static SceneObject? queuedPressTarget;
    private static string? dragStart;

    // The checked values as they stood at the end of each frame since the oldest checkpoint not yet written.
    private static readonly Dictionary<long, IReadOnlyList<(string Path, string Literal)>> samples = new();
    private static int checksHeld;

    /// <summary>
    /// A control that a script command drags, for the game to name: the line that drags it to a point
    /// ("lever 0.4"), or null when the object is not such a control; and the line that lets it go.
    /// </summary>
    public static Func<SceneObject?, Vector2, string?> DragLine { get; set; } = (_, _) => null;

    public static string DragReleaseLine { get; set; } = "";

    public static bool Recording => writer != null;

    /// <summary>The file of the recording in progress (full path), null when none; screenshots and crash reports name it.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Begins the file: a heading, then the given lines (the seed, the ad answers).</summary>
    public static void Open(string path, IEnumerable<string> firstLines)
    {
        Close(null);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
        writer.WriteLine($"# Cabline session recorded {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC; replay with --script");
        foreach (var l in firstLines) writer.WriteLine(l);
        FilePath = Path.GetFullPath(path);
        AutomationRegistry.CheckpointReached += Checkpoint;
        Log.Info($"Recording the session to {Path.GetFullPath(path)}");
    }

    /// <summary>A script line that changes what the session does (an ad answer, a store write) at this frame.</summary>
    public static void Note(string line)
    {
        if (!Begun) return;
        // Called before the change is made: a checkpoint written at this frame reads the values before it.
        SampleIfHeld();
        raw.Add(new Raw(Kind.Line, FrameClock.FrameCount, line, Cost: 0));
    }

    /// <summary>A checkpoint of the game (<paramref name="what"/>: "station stop"): the checked values are written as expectations.</summary>
    private static void Checkpoint(string what)
    {
        if (!Begun) return;
        raw.Add(new Raw(Kind.Check, FrameClock.FrameCount, what, Cost: 0));
        checksHeld++;
    }

    /// <summary>Takes the checked values of the frame just ended, while a checkpoint waits to be written.</summary>
    private static void SampleIfHeld()
    {
        if (checksHeld == 0 || samples.ContainsKey(FrameClock.FrameCount)) return;
        var values = new List<(string, string)>();
        foreach (var path in AutomationRegistry.CheckpointPaths())
        {
            try
            {
                values.Add((path, ScriptLiteral.Of(PathValues.Resolve(path, 0))));
            }
            catch (Exception e)   // a value the recording cannot read is left unchecked, never a failure of the game
            {
                Log.Info($"The recording cannot check {path}: {e.Message}");
            }
        }
        samples[FrameClock.FrameCount] = values;
    }

    /// <summary>True once recording has begun: start-up has settled, where a script would begin.</summary>
    private static bool Begun
    {
        get
        {
            if (writer == null) return false;
            if (cursor < 0 && AutomationRegistry.StartupSettled()) cursor = FrameClock.FrameCount;
            return cursor >= 0;
        }
    }

    internal static void PointerDown(Vector2 p, SceneObject? direct)
    {
        if (!Begun) return;
        var target = direct ?? Pointer.HitTest(p);
        pressQueued = true;
        queuedPressTarget = target;
        raw.Add(new Raw(Kind.Down, FrameClock.FrameCount, target == null ? "" : ObjectNames.PathOf(target), p, direct != null, DragLine(target, p)));
    }

    internal static void PointerMove(Vector2 p)
    {
        if (Begun && pressQueued) raw.Add(new Raw(Kind.Move, FrameClock.FrameCount, "", p, Drag: DragLine(queuedPressTarget, p)));
    }

    internal static void PointerUp(Vector2 p, SceneObject? direct)
    {
        if (!Begun) return;
        var target = direct ?? Pointer.HitTest(p);
        if (!pressQueued) return;
        pressQueued = false;
        queuedPressTarget = null;
        raw.Add(new Raw(Kind.Up, FrameClock.FrameCount, target == null ? "" : ObjectNames.PathOf(target), p, direct != null));
    }

    /// <summary>A key ("key") or pad button ("pad") going down or up; <paramref name="name"/> as scripts write it.</summary>
    internal static void Button(string family, string name, bool down)
    {
        if (Begun) raw.Add(new Raw(Kind.Button, FrameClock.FrameCount, $"{family} {name}", Pressed: down));
    }

    /// <summary>An action that is one command of its own (a wheel turn, a pad axis).</summary>
    internal static void Line(string line)
    {
        if (Begun) raw.Add(new Raw(Kind.Line, FrameClock.FrameCount, line));
    }

    /// <summary>Wheel notches at a point, as a turn over the object there.</summary>
    internal static void Wheel(Vector2 p, float notches)
    {
        if (Begun && Pointer.HitTest(p) is { } over) raw.Add(new Raw(Kind.Line, FrameClock.FrameCount, $"wheel {Quote(ObjectNames.PathOf(over))} {Num(notches)}"));
    }

    /// <summary>At the start of each engine frame: the recording begins once start-up has settled; older inputs are written.</summary>
    internal static void BeforeFrame()
    {
        if (writer == null) return;
        if (cursor < 0)
        {
            if (AutomationRegistry.StartupSettled()) cursor = FrameClock.FrameCount;
            return;
        }
        SampleIfHeld();
        WriteUpTo(FrameClock.FrameCount - 1);
    }

    /// <summary>Writes what is held and the frames run since, then the end (<c>quit</c> or <c>kill</c>; null: no end line).</summary>
    public static void Close(string? endLine)
    {
        if (writer == null) return;
        try
        {
            if (cursor >= 0)
            {
                // After the quit notices the values are no longer those a replay checks before its quit.
                if (!Engine.HasQuit) SampleIfHeld();
                WriteUpTo(long.MaxValue, final: true);
                if (FrameClock.FrameCount > cursor) writer.WriteLine($"frames {FrameClock.FrameCount - cursor}");
            }
            if (endLine != null) writer.WriteLine(endLine);
            writer.Dispose();
        }
        catch (IOException e) { Log.Info($"The session recording could not be finished: {e.Message}"); }
        writer = null;
        FilePath = null;
        AutomationRegistry.CheckpointReached -= Checkpoint;
        samples.Clear();
        checksHeld = 0;
        Log.Info("Session recording closed");
    }

    private static void WriteUpTo(long lastFrame, bool final = false)
    {
        try
        {
            while (raw.Count > 0 && raw[0].Frame <= lastFrame)
            {
                var e = raw[0];
                // A checkpoint replays after the actions before it: its values are those of that later frame, once it has run.
                if (!final && e.Kind == Kind.Check && Math.Max(cursor, e.Frame) > FrameClock.FrameCount) return;
                raw.RemoveAt(0);
                Write(e);
            }
        }
        catch (IOException ex)
        {
            Log.Info($"The session recording stopped: {ex.Message}");
            writer?.Dispose();
            writer = null;
        }
    }

    private static void Write(Raw e)
    {
        switch (e.Kind)
        {
            case Kind.Down:
                dragging = e.Drag != null;
                dragMoved = moveNoted = false;
                dragStart = e.Drag;
                if (dragging) return;   // the first move (or the up) writes the drag
                if (TakePartner(e, r => r.Kind == Kind.Up && (!e.Direct || r.Direct && r.Name == e.Name) && (e.Direct || r.Point == e.Point)) != null)
                    Emit(e.Frame, e.Direct ? $"press {Quote(e.Name)}" : $"click {Num(e.Point.X)} {Num(e.Point.Y)}", 2);
                else if (e.Name.Length == 0)
                    Emit(e.Frame, $"# a press at {Num(e.Point.X)} {Num(e.Point.Y)} on nothing", 0);
                else
                    Emit(e.Frame, $"down {Quote(e.Name)}", 1);
                return;
            case Kind.Move:
                if (dragging)
                {
                    // Moves of one frame are one drag to the last of them.
                    if (raw.Count > 0 && raw[0].Kind == Kind.Move && raw[0].Frame == e.Frame) return;
                    Emit(e.Frame, e.Drag ?? "", 1);
                    dragMoved = true;
                }
                else if (!moveNoted)
                {
                    Emit(e.Frame, $"# a drag from here is not replayed (no command drags this control)", 0);
                    moveNoted = true;
                }
                return;
            case Kind.Up:
                if (dragging)
                {
                    if (!dragMoved && dragStart != null) Emit(e.Frame, dragStart, 1);
                    Emit(e.Frame, DragReleaseLine, 1);
                    dragging = false;
                    return;
                }
                Emit(e.Frame, e.Name.Length == 0 ? $"# let go at {Num(e.Point.X)} {Num(e.Point.Y)} over nothing" : $"up {Quote(e.Name)}", e.Name.Length == 0 ? 0 : 1);
                return;
            case Kind.Button:
                if (!e.Pressed) { Emit(e.Frame, Up(e.Name), 1); return; }
                if (TakePartner(e, r => r.Kind == Kind.Button && r.Name == e.Name, mustRelease: true) != null) Emit(e.Frame, e.Name, 2);
                else Emit(e.Frame, Down(e.Name), 1);
                return;
            case Kind.Line:
                Emit(e.Frame, e.Name, e.Cost);
                return;
            case Kind.Check:
                WriteCheck(e);
                return;
        }
    }

    private static void WriteCheck(Raw e)
    {
        long at = Math.Max(cursor, e.Frame);
        checksHeld--;
        if (samples.TryGetValue(at, out var values))
        {
            Emit(at, $"# {e.Name}: the values as recorded", 0);
            foreach (var (path, literal) in values) Emit(at, $"expect {path} == {literal}", 0);
        }
        else Emit(at, $"# {e.Name}: not checked (the recording ended before its frame)", 0);
        // Samples older than the next checkpoint's frame are no longer needed.
        if (checksHeld == 0) samples.Clear();
        else foreach (var old in samples.Keys.Where(k => k < at).ToList()) samples.Remove(old);
    }

    private static string Down(string familyAndName) => familyAndName.Replace("key ", "keydown ").Replace("pad ", "paddown ");

    private static string Up(string familyAndName) => familyAndName.Replace("key ", "keyup ").Replace("pad ", "padup ");

    /// <summary>
    /// The first later input of the same device in the next frame, taken out when it completes a
    /// one-frame action (the up of a click, the release of a key).
    /// </summary>
    private static Raw? TakePartner(Raw e, Func<Raw, bool> completes, bool mustRelease = false)
    {
        for (int i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            if (r.Frame > e.Frame + 1) return null;
            bool sameDevice = e.Kind == Kind.Button ? r.Kind == Kind.Button && r.Name == e.Name : r.Kind is Kind.Down or Kind.Move or Kind.Up;
            if (!sameDevice) continue;
            if (r.Frame == e.Frame + 1 && completes(r) && (!mustRelease || !r.Pressed))
            {
                raw.RemoveAt(i);
                return r;
            }
            return null;
        }
        return null;
    }

    private static void Emit(long frame, string line, int cost)
    {
        if (writer == null || line.Length == 0) return;
        long start = Math.Max(cursor, frame);
        if (start > cursor) writer.WriteLine($"frames {start - cursor}");
        writer.WriteLine(line);
        cursor = start + cost;
    }

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Quote(string name) =>
        name.Any(c => char.IsWhiteSpace(c) || c == '"' || c == '\\') ? "\"" + name.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"" : name;

    public static void Reset()
    {
        Close(null);
        raw.Clear();
        cursor = -1;
        dragging = dragMoved = moveNoted = false;
        dragStart = null;
        samples.Clear();
        checksHeld = 0;
        pressQueued = false;
        queuedPressTarget = null;
        DragLine = (_, _) => null;
        DragReleaseLine = "";
    }
}

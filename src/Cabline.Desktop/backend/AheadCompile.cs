using System.Reflection;
using System.Runtime.CompilerServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Compiles the game's own methods on background threads while the loading and start screens are
/// up, so the first drive frame does not stop to compile the drive, its world and its panels (with
/// the JIT's tiers off every first call compiles fully optimised code on the game's thread). With
/// each method go the generic instantiations its body calls (a queue of value pairs, a list of
/// vectors), a few calls deep, which the JIT otherwise makes at their first call. Only compiles:
/// nothing of the game runs here, so the game steps exactly as without it. The drive's types go
/// first, being the first frame's bulk; a few threads share the list in its order, so the whole is
/// done within the start screen's first frames even on a busy machine. Disposing stops the work
/// between two methods.
/// </summary>
public sealed class AheadCompile : IDisposable
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>How many calls deep the generic code reached from a game method is followed.</summary>
    private const int GenericDepth = 3;

    private readonly CancellationTokenSource stop = new();
    private readonly IReadOnlyList<Type> types;
    private readonly Thread[] threads;
    private readonly System.Diagnostics.Stopwatch started = new();
    // Generic instantiations already compiled (or tried), by their method's handle.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<nint, byte> instantiations = new();
    private int compiled, generic, skipped, nextType, running;
    // What the JIT itself did on the workers: a method with precompiled code is prepared without it.
    private long jitted, jitTicks;

    /// <summary>
    /// The threads that share the work: enough that a busy machine still finishes it within the start
    /// screen's first frames, few enough to leave the loading frames their cores.
    /// </summary>
    internal static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private AheadCompile(IReadOnlyList<Type> types)
    {
        this.types = types;
        threads = new Thread[Workers];
        for (int i = 0; i < threads.Length; i++)
            threads[i] = new Thread(Work) { IsBackground = true, Name = "Ahead compile " + (i + 1), Priority = ThreadPriority.BelowNormal };
        running = threads.Length;
    }

    /// <summary>Starts compiling the types of the game's assemblies, those of <paramref name="firstNamespaces"/> first.</summary>
    public static AheadCompile Start(IEnumerable<Assembly> assemblies, params string[] firstNamespaces) =>
        Start(Ordered(assemblies, firstNamespaces));

    /// <summary>Starts compiling the methods of <paramref name="types"/>, in that order.</summary>
    public static AheadCompile Start(IReadOnlyList<Type> types)
    {
        var ahead = new AheadCompile(types);
        ahead.started.Start();
        foreach (var t in ahead.threads) t.Start();
        return ahead;
    }

    /// <summary>The types to compile: closed (non-generic) types only, those of the first namespaces ahead of the rest.</summary>
    public static IReadOnlyList<Type> Ordered(IEnumerable<Assembly> assemblies, IReadOnlyList<string> firstNamespaces)
    {
        var types = assemblies.SelectMany(LoadableTypes).Where(t => !t.ContainsGenericParameters && !t.IsInterface).ToList();
        int Rank(Type t)
        {
            for (int i = 0; i < firstNamespaces.Count; i++)
                if (t.Namespace != null && t.Namespace.StartsWith(firstNamespaces[i], StringComparison.Ordinal)) return i;
            return firstNamespaces.Count;
        }
        return types.Select((t, i) => (t, i)).OrderBy(p => Rank(p.t)).ThenBy(p => p.i).Select(p => p.t).ToList();
    }

    /// <summary>Whether a method has a body the JIT can compile without type arguments.</summary>
    public static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null;

    /// <summary>Waits for the work to end (tests); true when it ended within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        foreach (var t in threads)
        {
            var left = until - DateTime.UtcNow;
            if (left < TimeSpan.Zero || !t.Join(left)) return false;
        }
        return true;
    }

    /// <summary>Methods compiled so far, the generic instantiations among them.</summary>
    public int Compiled => Volatile.Read(ref compiled);

    /// <summary>Generic instantiations compiled so far (counted in <see cref="Compiled"/> too).</summary>
    public int GenericCompiled => Volatile.Read(ref generic);

    public void Dispose()
    {
        stop.Cancel();
    }

    /// <summary>One thread's share: the next type of the list not yet taken, until none is left.</summary>
    private void Work()
    {
        YieldToTheGame();
        long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTimeBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        try
        {
            int i;
            while (!stop.IsCancellationRequested && (i = Interlocked.Increment(ref nextType) - 1) < types.Count)
                CompileType(types[i]);
        }
        finally
        {
            Interlocked.Add(ref jitted, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitBefore);
            Interlocked.Add(ref jitTicks, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTimeBefore).Ticks);
            if (Interlocked.Decrement(ref running) == 0 && !stop.IsCancellationRequested)
                Log.Info($"Compiled {compiled} methods ahead ({generic} of them generic instantiations) on {threads.Length} threads in {started.ElapsedMilliseconds} ms ({skipped} left to their first call); " +
                         $"the JIT ran for {Interlocked.Read(ref jitted)} methods on these threads in {TimeSpan.FromTicks(Interlocked.Read(ref jitTicks)).TotalMilliseconds:0} ms (the rest had code compiled ahead); {System.Runtime.JitInfo.GetCompiledMethodCount()} JIT-compiled in the whole process so far");
        }
    }

    private void CompileType(Type type)
    {
        MethodBase[] methods;
        try
        {
            methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared).Where(c => !c.IsStatic)).ToArray();
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException)
        {
            return;
        }
        foreach (var m in methods)
        {
            if (stop.IsCancellationRequested) return;
            if (!Compilable(m)) continue;
            if (Prepare(m)) CompileGenericCallees(m, GenericDepth);
        }
    }

    /// <summary>Compiles the generic instantiations <paramref name="caller"/> calls, and theirs, <paramref name="depth"/> calls deep.</summary>
    private void CompileGenericCallees(MethodBase caller, int depth)
    {
        foreach (var callee in GenericCallSites.Of(caller))
        {
            if (stop.IsCancellationRequested) return;
            if (!instantiations.TryAdd(callee.MethodHandle.Value, 0)) continue;
            if (!Prepare(callee)) continue;
            Interlocked.Increment(ref generic);
            if (depth > 1) CompileGenericCallees(callee, depth - 1);
        }
    }

    private bool Prepare(MethodBase m)
    {
        try
        {
            // A method only reached through an interface (an iterator's MoveNext and Current) is left
            // alone by PrepareMethod until its entry point has been asked for once.
            _ = m.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref compiled);
            return true;
        }
        catch (Exception)
        {
            // A method the JIT cannot prepare alone is compiled at its first call, as without this.
            Interlocked.Increment(ref skipped);
            return false;
        }
    }

    /// <summary>
    /// How much lower than the game's threads a worker runs on Linux (a nice value): on a busy machine
    /// the loading frames and the game's thread go first, and the work takes the cores they leave.
    /// </summary>
    private const int WorkerNice = 5;

    /// <summary>Linux leaves a thread's BelowNormal priority unapplied; the worker asks the kernel itself.</summary>
    private static void YieldToTheGame()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (setpriority(PrioProcess, gettid(), WorkerNice) != 0) Log.Info("Ahead compile: the worker's priority could not be lowered; it runs beside the game's threads");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such call here: the worker runs at the game's priority.
        }
    }

    private const int PrioProcess = 0;

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for these two calls
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setpriority(int which, int who, int prio);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();
#pragma warning restore SYSLIB1054

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}

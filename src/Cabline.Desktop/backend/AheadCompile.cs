using System.Reflection;
using System.Runtime.CompilerServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Compiles the game's own methods on a background thread while the loading and start screens are
/// up, so the first drive frame does not stop to compile the drive, its world and its panels (with
/// the JIT's tiers off every first call compiles fully optimised code on the game's thread). Only
/// compiles: nothing of the game runs here, so the game steps exactly as without it. The drive's
/// types go first, being the first frame's bulk. Disposing stops the work between two methods.
/// </summary>
public sealed class AheadCompile : IDisposable
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private int compiled, skipped;

    private AheadCompile(IReadOnlyList<Type> types)
    {
        thread = new Thread(() => CompileAll(types)) { IsBackground = true, Name = "Ahead compile", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts compiling the types of the game's assemblies, those of <paramref name="firstNamespaces"/> first.</summary>
    public static AheadCompile Start(IEnumerable<Assembly> assemblies, params string[] firstNamespaces) =>
        Start(Ordered(assemblies, firstNamespaces));

    /// <summary>Starts compiling the methods of <paramref name="types"/>, in that order.</summary>
    public static AheadCompile Start(IReadOnlyList<Type> types)
    {
        var ahead = new AheadCompile(types);
        ahead.thread.Start();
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
    public bool Wait(TimeSpan timeout) => thread.Join(timeout);

    public int Compiled => Volatile.Read(ref compiled);

    public void Dispose()
    {
        stop.Cancel();
    }

    private void CompileAll(IReadOnlyList<Type> types)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        foreach (var type in types)
        {
            MethodBase[] methods;
            try
            {
                methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared).Where(c => !c.IsStatic)).ToArray();
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException)
            {
                continue;
            }
            foreach (var m in methods)
            {
                if (stop.IsCancellationRequested) return;
                if (!Compilable(m)) continue;
                try
                {
                    // A method only reached through an interface (an iterator's MoveNext and Current) is left
                    // alone by PrepareMethod until its entry point has been asked for once.
                    _ = m.MethodHandle.GetFunctionPointer();
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    Interlocked.Increment(ref compiled);
                }
                catch (Exception)
                {
                    // A method the JIT cannot prepare alone is compiled at its first call, as without this.
                    skipped++;
                }
            }
        }
        Log.Info($"Compiled {compiled} methods ahead in {started.ElapsedMilliseconds} ms ({skipped} left to their first call)");
    }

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

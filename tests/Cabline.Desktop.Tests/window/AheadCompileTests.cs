/*
 * Checks that AheadCompile gets methods compiled before their first call without running them, and
 * that GenericCallSites reads the generic calls out of a method body. The small nested types are
 * the material, each with a trait that matters here, such as a static constructor, an abstract
 * method or an iterator. The measuring tests keep one order: start the compile, wait for it, read
 * the runtime's count of compiled methods, make the first call and compare. That call must be the
 * first in the process, since code that already ran is compiled anyway and the count would prove
 * nothing.
 */
using System.Reflection;
using Cabline.Desktop.Backend;
using Xunit;

namespace Cabline.Desktop.Tests.Window;

public class AheadCompileTests
{
    /// <summary>
    /// An upper bound, not a delay: Wait must return true within it, so a compile that hangs fails
    /// the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    /// <summary>Counts every run of <see cref="Watched"/>'s code (kept apart, so reading it starts nothing of Watched).</summary>
    private static class Trace
    {
        public static int Runs;
    }

    /// <summary>Compiling it ahead must never run its code, its static constructor included.</summary>
    private sealed class Watched
    {
        /// <summary>
        /// Runs before the first use of any member, so a single new Watched() would leave Runs at
        /// 2: one from here, one from the instance constructor.
        /// </summary>
        static Watched() => Trace.Runs++;

        public Watched() => Trace.Runs++;

        public int Step(int x) => Trace.Runs += x;

        public static void Touch() => Trace.Runs++;
    }

    private abstract class Shape
    {
        public abstract double Area();

        public T Echo<T>(T value) => value;

        /// <summary>
        /// An abstract class does not rule out its concrete methods: this one has a body and can be
        /// compiled.
        /// </summary>
        public int Plain() => 1;
    }

    /// <summary>
    /// Lives in the test assembly only to be met, and left out, when Ordered goes through that
    /// assembly's types.
    /// </summary>
    private sealed class Box<T>
    {
        public T? Value { get; set; }
    }

    /// <summary>The drive's timed steps are iterators: their MoveNext and Current are reached only through an interface.</summary>
    private static class Steps
    {
        public static IEnumerator<int> Two()
        {
            // Calling Two() runs nothing of this body; the first MoveNext runs up to here, and
            // Current then gives 1.
            yield return 1;
            yield return 2;
        }
    }

    /// <summary>
    /// Generic code over value types the rest of the process never uses (so nothing else compiled it
    /// first), reached only from here: a queue's Enqueue and Dequeue, and the queue's own growth a
    /// call further in.
    /// </summary>
    private static class Pairs
    {
        public static (sbyte, ushort) RoundTrip(int n)
        {
            // The runtime compiles separate code for each value type argument, so this queue's
            // methods cannot borrow code compiled for another queue.
            var queue = new Queue<(sbyte, ushort)>();
            for (int i = 0; i < n; i++) queue.Enqueue(((sbyte)i, (ushort)i));
            // Gives the oldest pair, (0, 0) for any positive n; with n = 0 the queue is empty and
            // Dequeue throws.
            return queue.Dequeue();
        }
    }

    /// <summary>A body whose generic calls lie on both sides of a switch (whose operand the walk must step over).</summary>
    private static class Mixed
    {
        public static int Pick(int k)
        {
            // The operand of an IL switch is a count followed by one four-byte target per case, so
            // a reader expecting a fixed size would lose its place and misread the calls below.
            // Math.Abs is the plain call that must not be reported.
            int r = k switch { 0 => 3, 1 => 5, 2 => 8, 3 => 13, _ => Math.Abs(k) };
            var list = new List<(byte, byte)> { ((byte)r, 1) };
            // Adds a generic method to the generic type's methods above. The empty array counts 0,
            // so k = 2 gives r = 8 and a result of 1.
            return list.Count + Array.Empty<(byte, char)>().Length;
        }
    }

    [Fact]
    public void The_generic_calls_of_a_body_are_read_past_a_switch_and_plain_calls_are_left_out()
    {
        var found = GenericCallSites.Of(typeof(Mixed).GetMethod(nameof(Mixed.Pick))!).Select(m => m.ToString()).ToList();

        // The text of a method leaves out its declaring type. The empty parentheses pick the
        // list's constructor, as the tuple's takes two bytes.
        Assert.Contains(found, m => m!.StartsWith("Void .ctor()", StringComparison.Ordinal));
        Assert.Contains(found, m => m!.StartsWith("Void Add(System.ValueTuple`2[System.Byte,System.Byte])", StringComparison.Ordinal));
        Assert.Contains(found, m => m!.StartsWith("System.ValueTuple`2[System.Byte,System.Char][] Empty[ValueTuple`2]()", StringComparison.Ordinal));
        Assert.DoesNotContain(found, m => m!.Contains("Abs", StringComparison.Ordinal));
        Assert.All(GenericCallSites.Of(typeof(Mixed).GetMethod(nameof(Mixed.Pick))!), m => Assert.True(GenericCallSites.IsClosedInstantiation(m)));
    }

    [Fact]
    public void Generic_code_over_value_types_that_a_method_calls_is_compiled_ahead_a_few_calls_deep()
    {
        // Only Pairs is handed over, so the queue's methods can be compiled only by following the
        // calls in RoundTrip.
        using var ahead = AheadCompile.Start(new[] { typeof(Pairs) });
        Assert.True(ahead.Wait(Patience));
        Assert.True(ahead.GenericCompiled >= 3, $"compiled {ahead.GenericCompiled} generic instantiations");

        // Counts this thread's compilations alone, so work on other threads cannot disturb the
        // difference.
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var first = Pairs.RoundTrip(40);   // enough to make the queue grow
        long compiledAtFirstCall = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;

        Assert.Equal(((sbyte)0, (ushort)0), first);
        Assert.Equal(0, compiledAtFirstCall);
    }

    [Fact]
    public void An_iterators_steps_are_compiled_ahead_not_at_their_first_call()
    {
        var machine = typeof(Steps).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.Name.Contains(nameof(Steps.Two)));
        using var ahead = AheadCompile.Start(new[] { typeof(Steps), machine });
        Assert.True(ahead.Wait(Patience));

        // Created before the count is read, so that only MoveNext and Current are measured, not
        // Two() itself.
        var steps = Steps.Two();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        bool moved = steps.MoveNext();
        int first = steps.Current;
        long compiledAtFirstCall = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;

        Assert.Equal((true, 1), (moved, first));
        Assert.Equal(0, compiledAtFirstCall);
    }

    [Fact]
    public void Compiling_ahead_runs_none_of_the_code_it_compiles()
    {
        using var ahead = AheadCompile.Start(new[] { typeof(Watched) });
        Assert.True(ahead.Wait(Patience));
        // Its constructors, its method and its static constructor are compiled, not called.
        Assert.True(ahead.Compiled >= 3, $"compiled {ahead.Compiled}");
        // Read after Wait has returned, when a run on another thread would show. No test here may
        // use Watched itself, or this count would rise.
        Assert.Equal(0, Volatile.Read(ref Trace.Runs));
    }

    [Theory]
    [InlineData(nameof(Shape.Plain), true)]
    [InlineData(nameof(Shape.Area), false)]    // no body to compile
    [InlineData(nameof(Shape.Echo), false)]    // needs a type argument
    public void Only_methods_with_a_body_and_no_type_parameters_are_compiled(string name, bool compilable)
    {
        var method = typeof(Shape).GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!;
        Assert.Equal(compilable, AheadCompile.Compilable(method));
    }

    [Fact]
    public void The_first_namespaces_come_first_and_open_generic_types_are_left_out()
    {
        var assemblies = new[] { typeof(Cabline.Game.GameSetup).Assembly, typeof(AheadCompile).Assembly };
        var types = AheadCompile.Ordered(assemblies, new[] { "Cabline.Game.Drive", "Cabline.Desktop.Backend" });

        // A namespace that is missing gives -1, which fails the checks below instead of passing
        // unnoticed.
        int lastDrive = types.ToList().FindLastIndex(t => t.Namespace == "Cabline.Game.Drive");
        int firstBackend = types.ToList().FindIndex(t => t.Namespace == "Cabline.Desktop.Backend");
        int firstOther = types.ToList().FindIndex(t => t.Namespace is not ("Cabline.Game.Drive" or "Cabline.Desktop.Backend"));
        Assert.True(lastDrive >= 0 && lastDrive < firstBackend, $"drive ends at {lastDrive}, backend starts at {firstBackend}");
        Assert.True(firstOther > firstBackend, $"another namespace at {firstOther}");
        Assert.Contains(typeof(Cabline.Game.Drive.MainController), types);
        Assert.DoesNotContain(types, t => t.ContainsGenericParameters || t.IsInterface);
        Assert.DoesNotContain(typeof(Box<>), AheadCompile.Ordered(new[] { typeof(Box<>).Assembly }, Array.Empty<string>()));
    }

    [Fact]
    public void Disposing_stops_the_work_before_the_last_type()
    {
        var types = AheadCompile.Ordered(new[] { typeof(Cabline.Game.GameSetup).Assembly, typeof(AheadCompile).Assembly }, Array.Empty<string>());
        // DeclaredOnly keeps inherited methods from being counted again for each type. GetMethods
        // returns no constructors, so the total stays on the low side.
        int all = types.Sum(t => t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Count(AheadCompile.Compilable));
        var ahead = AheadCompile.Start(types);
        // Called directly, without a using, because disposing is the step under test; Wait must
        // still return true afterwards.
        ahead.Dispose();
        Assert.True(ahead.Wait(Patience));
        Assert.True(ahead.Compiled < all, $"compiled {ahead.Compiled} of {all}");
    }
}

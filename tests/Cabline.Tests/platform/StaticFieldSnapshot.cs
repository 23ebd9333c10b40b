using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Cabline.Tests.Platform;

/// <summary>
/// Every class-wide field of the engine layer and the game, described so that two moments can be
/// compared: a value for primitives, strings, enums and structs; null or the type for references;
/// the count of a collection and the length of a delegate's call list; and, for an object of one of
/// our own types, the same description of each of its own fields (one level down), so that a
/// readonly registry object whose insides grew is seen too.
/// </summary>
internal static class StaticFieldSnapshot
{
    /// <summary>Assemblies of the app that hold game or engine state (not the desktop head, its benches or the tests).</summary>
    private static readonly string[] NotInspected = { "Cabline.Desktop", "Cabline.Bench", "Cabline.Tests" };

    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The Cabline assemblies reachable from the tests' references, by name prefix.</summary>
    public static IReadOnlyList<Assembly> InspectedAssemblies()
    {
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(typeof(StaticFieldSnapshot).Assembly);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name is not { } n || !n.StartsWith("Cabline.", StringComparison.Ordinal) || !seen.Add(n)) continue;
                var a = Assembly.Load(name);
                queue.Enqueue(a);
                if (!NotInspected.Contains(n)) found[n] = a;
            }
        }
        return found.Values.OrderBy(a => a.GetName().Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The class-wide fields worth watching: not constants, not in compiler-made closure classes, not of open generic types (they have no storage of their own).</summary>
    public static IEnumerable<FieldInfo> Fields(IEnumerable<Assembly> assemblies)
    {
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.ContainsGenericParameters || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(StaticFields))
            {
                if (f.IsLiteral) continue;
                yield return f;
            }
        }
    }

    /// <summary>
    /// "Namespace.Type.field" (a property's name for its hidden backing field) → what the field holds
    /// now. <paramref name="allowed"/> names fields as "Type.field", whatever the namespace; a readonly
    /// field holding an immutable value is left out (it cannot change, though a type's hash can differ
    /// between loads).
    /// </summary>
    public static IReadOnlyDictionary<string, string> Take(IEnumerable<FieldInfo> fields, ISet<string> allowed)
    {
        var shot = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in fields)
        {
            var name = NameOf(f);
            if (allowed.Contains(ShortNameOf(f))) continue;
            object? value;
            try
            {
                value = f.GetValue(null);
            }
            catch (TargetInvocationException e)
            {
                shot[name] = "the type failed to start: " + e.InnerException?.Message;
                continue;
            }
            if (f.IsInitOnly && IsImmutable(value)) continue;
            shot[name] = Describe(value, depth: 0);
        }
        return shot;
    }

    /// <summary>
    /// The same snapshot of a true fresh start: the inspected assemblies loaded anew into a context of
    /// their own, where nothing has run but their type initialisers.
    /// </summary>
    public static IReadOnlyDictionary<string, string> TakeAtFirstLoad(ISet<string> allowed)
    {
        var ours = InspectedAssemblies().ToDictionary(a => a.GetName().Name!, a => a.Location, StringComparer.Ordinal);
        var context = new FirstLoadContext(ours);
        try
        {
            var assemblies = ours.Keys.Select(n => context.LoadFromAssemblyName(new AssemblyName(n))).ToList();
            return Take(Fields(assemblies), allowed);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Loads our own assemblies afresh; everything else (the runtime, the libraries) is shared with the tests.</summary>
    private sealed class FirstLoadContext(IReadOnlyDictionary<string, string> ours) : AssemblyLoadContext("first load", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name != null && ours.TryGetValue(name.Name, out var path) ? LoadFromAssemblyPath(path) : null;
    }

    /// <summary>Every field whose description differs between the two snapshots, as "name: fresh …, {nowLabel} …".</summary>
    public static IReadOnlyList<string> Differences(IReadOnlyDictionary<string, string> fresh, IReadOnlyDictionary<string, string> now, string nowLabel) =>
        fresh.Keys.Union(now.Keys)
            .Where(k => !fresh.TryGetValue(k, out var a) || !now.TryGetValue(k, out var b) || a != b)
            .OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => $"{k}: fresh {fresh.GetValueOrDefault(k, "(absent)")}, {nowLabel} {now.GetValueOrDefault(k, "(absent)")}")
            .ToList();

    public static string NameOf(FieldInfo f) => f.DeclaringType!.FullName!.Replace('+', '.') + "." + MemberName(f);

    private static string ShortNameOf(FieldInfo f) => f.DeclaringType!.Name + "." + MemberName(f);

    /// <summary>"&lt;Current&gt;k__BackingField" is the storage of the property Current.</summary>
    private static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private static bool IsImmutable(object? value) =>
        value is null or string or Delegate or Type || value.GetType().IsValueType;

    private static bool IsCompilerMade(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    private static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case IFormattable when value.GetType().IsPrimitive || value is Enum or decimal:
                return Convert.ToString(value, CultureInfo.InvariantCulture)!;
            case bool or char:
                return value.ToString()!;
            case Delegate d:
                return $"delegate x{d.GetInvocationList().Length}";
            case Type t:
                return "type " + t.FullName;
            case IEnumerable e:
                return $"{Readable(value.GetType())} count {Count(e)}";
        }
        var type = value.GetType();
        if (type.IsValueType)
            return depth == 0 ? $"{Readable(type)} {{{Fields(value, depth)}}}" : $"{Readable(type)} {value}";
        if (depth == 0 && IsOurs(type))
            return $"{Readable(type)} {{{Fields(value, depth)}}}";
        return Readable(type);
    }

    private static string Fields(object value, int depth) =>
        string.Join(", ", value.GetType().GetFields(InstanceFields)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => $"{f.Name} = {Describe(f.GetValue(value), depth + 1)}"));

    private static int Count(IEnumerable e)
    {
        if (e is ICollection c) return c.Count;
        int n = 0;
        foreach (var _ in e) n++;
        return n;
    }

    private static bool IsOurs(Type t) => t.Assembly.GetName().Name?.StartsWith("Cabline.", StringComparison.Ordinal) == true;

    private static string Readable(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name;
}

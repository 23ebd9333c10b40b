using Cabline.Game.Share;
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>A class of the phone's native side, reached by name, whose static operations are called by name.</summary>
public interface INativeClass
{
    /// <summary>Calls the static operation <paramref name="method"/>; null for operations without a result.</summary>
    object? CallStatic(string method, params object?[] args);
}

/// <summary>An object of the native side (what a native class's static operation handed back).</summary>
public interface INativeObject
{
    object? Call(string method, params object?[] args);
}

/// <summary>
/// The native classes this build offers, by their class names. The desktop has no phone beneath it,
/// so the classes are stand-ins written for it; tests put their own in with <see cref="Use"/>.
/// Class-wide state: the table; <see cref="Reset"/> restores the stand-ins.
/// </summary>
public static class NativeClasses
{
    private static readonly Dictionary<string, INativeClass> classes = new(StringComparer.Ordinal);

    static NativeClasses() => Reset();

    /// <summary>The class of that name, or null (logged) when this build has none.</summary>
    public static INativeClass? Find(string className)
    {
        if (classes.TryGetValue(className, out var c)) return c;
        Log.Info($"Native class {className} is not available on this device");
        return null;
    }

    /// <summary>Puts <paramref name="implementation"/> in place of the class named <paramref name="className"/>.</summary>
    public static void Use(string className, INativeClass implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        classes[className] = implementation;
    }

    public static void Reset()
    {
        classes.Clear();
        classes[DesktopSharer.ClassName] = new DesktopSharer();
        classes[OmbrixSdkStandIn.ClassName] = new OmbrixSdkStandIn();
    }
}

/// <summary>Argument checks shared by the stand-ins: a call with the wrong arguments is logged and does nothing, as a failed native call would.</summary>
internal static class NativeArgs
{
    public static bool Fit(string owner, string method, object?[] args, params Type[] types)
    {
        bool ok = args.Length == types.Length;
        for (int i = 0; ok && i < args.Length; i++) ok = args[i] == null ? !types[i].IsValueType : types[i].IsInstanceOfType(args[i]);
        if (!ok)
            Log.Info($"Native {owner}: no operation {method}({string.Join(", ", types.Select(t => t.Name))}) for the arguments " +
                     $"({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
        return ok;
    }

    public static object? Unknown(string owner, string method, object?[] args)
    {
        Log.Info($"Native {owner} has no operation {method} with {args.Length} argument(s)");
        return null;
    }
}

using System.Reflection;
using System.Reflection.Emit;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The closed generic methods a method's body calls by name (a queue of value pairs' Dequeue, a
/// generic helper over a number): code the JIT makes for each set of type arguments at its first
/// call, which compiling the game's own methods ahead leaves out. Read from the body's IL; calls
/// through a delegate or an interface are not seen.
/// </summary>
internal static class GenericCallSites
{
    /// <summary>Every opcode by its value: the one-byte ones and those after the 0xFE prefix.</summary>
    private static readonly OpCode?[] OneByte = new OpCode?[256], TwoByte = new OpCode?[256];

    static GenericCallSites()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code) continue;
            ushort value = unchecked((ushort)code.Value);
            if (code.Size == 1) OneByte[value] = code;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = code;
        }
    }

    /// <summary>
    /// The closed generic methods (of a generic type with its type arguments, or a generic method
    /// with its own) that <paramref name="method"/>'s body calls, creates or takes the address of,
    /// and the static constructors of the generic types whose static fields it reads, once each. A
    /// body that cannot be read gives none.
    /// </summary>
    public static IReadOnlyList<MethodBase> Of(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or TypeLoadException or FileNotFoundException)
        {
            return Array.Empty<MethodBase>();
        }
        if (il == null) return Array.Empty<MethodBase>();
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } mi ? mi.GetGenericArguments() : null;
        var found = new List<MethodBase>();
        foreach (var (token, isField) in Tokens(il))
        {
            MethodBase? callee;
            try
            {
                // A static field of a generic type is read through the type's static constructor, run at first use.
                callee = isField
                    ? method.Module.ResolveField(token, typeArguments, methodArguments)?.DeclaringType?.TypeInitializer
                    : method.Module.ResolveMethod(token, typeArguments, methodArguments);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMemberException or TypeLoadException or FileNotFoundException)
            {
                continue;
            }
            if (callee != null && IsClosedInstantiation(callee) && !found.Contains(callee)) found.Add(callee);
        }
        return found;
    }

    /// <summary>Whether a method is generic code with every type argument given (so the JIT can compile it now).</summary>
    public static bool IsClosedInstantiation(MethodBase m) =>
        (m.DeclaringType is { IsConstructedGenericType: true } || m is MethodInfo { IsConstructedGenericMethod: true })
        && !m.ContainsGenericParameters && !m.IsAbstract;

    /// <summary>
    /// The tokens of the methods a body names (call, callvirt, newobj, ldftn, ldvirtftn, jmp) and of
    /// the fields it names, with which of the two each is.
    /// </summary>
    internal static IEnumerable<(int token, bool isField)> Tokens(byte[] il)
    {
        int at = 0;
        while (at < il.Length)
        {
            OpCode? code = il[at] == 0xFE && at + 1 < il.Length ? TwoByte[il[at + 1]] : OneByte[il[at]];
            if (code is not { } op) yield break;   // not IL we can walk: stop rather than misread
            at += op.Size;
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField && at + 4 <= il.Length)
                yield return (BitConverter.ToInt32(il, at), op.OperandType == OperandType.InlineField);
            at += OperandSize(op.OperandType, il, at);
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}

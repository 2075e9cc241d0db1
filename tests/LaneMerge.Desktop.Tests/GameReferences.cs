/*
 * Lists, by reflection and by reading IL bytes, where a compiled type uses types of one chosen
 * assembly. Of visits the base type, interfaces, declared fields and declared methods with their
 * bodies, and hands each type it meets to its local function Note. Note opens arrays and generics
 * through Expand and keeps the matches in a sorted set. For method bodies, Operands steps through
 * the code one instruction at a time and yields the members its tokens name, which Of turns back
 * into types.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// Which types of one assembly a compiled type reaches: in its signatures, its fields, its locals and every
/// type, method and field its code names (generic arguments included, so <c>GetPart&lt;T&gt;</c> counts). Constants
/// are compiled into the caller and reach nothing.
/// </summary>
public static class GameReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a use is reported under the type that declares
    /// it.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Keyed by the signed 16-bit value, the same form Operands computes. Two-byte codes come out
    /// negative: 0xFE01 is stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>"Member: type" for every use <paramref name="type"/> makes of a type of <paramref name="target"/>.</summary>
    public static IEnumerable<string> Of(Type type, Assembly target)
    {
        // The set drops repeats, so a method that uses a type ten times gives one line, and
        // ordinal order keeps the result the same under every culture.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        void Note(string where, Type? t)
        {
            foreach (var used in Expand(t))
            {
                if (used.Assembly == target)
                {
                    found.Add($"{type.FullName}.{where}: {used.FullName}");
                }
            }
        }

        Note("(base)", type.BaseType);
        // GetInterfaces also returns interfaces that come from the base type or from other
        // interfaces, so these are noted here too.
        foreach (var i in type.GetInterfaces())
        {
            Note("(interface)", i);
        }

        foreach (var f in type.GetFields(Declared))
        {
            Note(f.Name, f.FieldType);
        }

        // Property and event accessors are methods and are covered here. The Static flag brings in
        // the static constructor as well.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Note(m.Name, mi.ReturnType);
            }

            foreach (var p in m.GetParameters())
            {
                Note(m.Name, p.ParameterType);
            }

            // Abstract and extern methods have no IL body, so their signature is all there is to
            // note.
            if (m.GetMethodBody() is not { } body)
            {
                continue;
            }

            foreach (var local in body.LocalVariables)
            {
                Note(m.Name, local.LocalType);
            }

            foreach (var member in Operands(m, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t:
                        Note(m.Name, t);
                        break;
                    case FieldInfo f:
                        Note(m.Name, f.DeclaringType);
                        Note(m.Name, f.FieldType);
                        break;
                    case MethodBase called:
                        Note(m.Name, called.DeclaringType);
                        // The declaring type alone would miss the T in a call such as GetPart<T>,
                        // where the method may belong to another assembly and T to the target.
                        if (called is MethodInfo { IsGenericMethod: true } generic)
                        {
                            foreach (var a in generic.GetGenericArguments())
                            {
                                Note(m.Name, a);
                            }
                        }

                        break;
                }
            }
        }

        return found;
    }

    private static IEnumerable<Type> Expand(Type? t)
    {
        // Null is normal input: an interface has no base type, and GetElementType may return null.
        if (t is null)
        {
            yield break;
        }

        // Arrays, by-refs and pointers are peeled layer by layer: Foo[]& gives Foo[], then Foo,
        // and only Foo is yielded.
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType()))
            {
                yield return e;
            }

            yield break;
        }

        // An open type parameter stands for no concrete type yet, so there is nothing to report.
        if (t.IsGenericParameter)
        {
            yield break;
        }

        // A generic type counts itself and then its arguments, at any depth: List<Foo[]> yields
        // List<Foo[]> and then Foo.
        yield return t;
        if (t.IsGenericType)
        {
            foreach (var a in t.GetGenericArguments().SelectMany(Expand))
            {
                yield return a;
            }
        }
    }

    // Walks the method's code and resolves the tokens that name types, methods and fields.
    private static IEnumerable<MemberInfo> Operands(MethodBase method, byte[] il)
    {
        // A metadata token has meaning only within its own module, so the method's module must
        // resolve it.
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters by position. ResolveMember needs
        // both argument lists to bind them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // 0xFE marks a two-byte opcode: the bytes FE 01 become 0xFE01 and move the position by
            // 2, while other opcodes take one byte.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodeTable[value];
            // Each case must advance by the exact operand size, or the next pass reads operand
            // bytes as an opcode. Opcodes without an operand match no case and need no further
            // step.
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs)!;
                    at += 4;
                    break;
                // A switch holds a count and then that many 4-byte targets: a count of 3 skips 4 +
                // 12 = 16 bytes.
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineSig or OperandType.InlineString or OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
            }
        }
    }
}

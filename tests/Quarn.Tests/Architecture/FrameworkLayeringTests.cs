/*
 * Reflects over the assembly that holds AppConfig and fails when a type in its QuarnFramework
 * namespaces refers to a Game type. The test draws the types that each framework type refers to
 * from two iterators, Signatures for declarations and BodyReferences for IL, and hands them to
 * Check, which unwraps them and adds hits to one shared list. That list is asserted once at the
 * end, so a failing run shows the hits together.
 */
using System.Reflection;
using System.Reflection.Emit;
using QuarnFramework.Config;

namespace Quarn.Tests.Architecture;

/// <summary>The framework (QuarnFramework.*) stands under the game template (Game): nothing of it may use a Game type.</summary>
public sealed class FrameworkLayeringTests
{
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, since two-byte opcodes start with 0xFE and come out
    /// negative: ceq is FE 01, stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    [Fact]
    public void FrameworkTypes_UseNoGameType()
    {
        var assembly = typeof(AppConfig).Assembly;
        var offences = new List<string>();
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace?.StartsWith("QuarnFramework", StringComparison.Ordinal) == true))
        {
            foreach (var used in Signatures(type))
                Check(type, used, "signature", offences);
            foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                foreach (var used in BodyReferences(method))
                    Check(type, used, method.Name, offences);
            }
        }
        Assert.Empty(offences);
    }

    private static void Check(Type owner, Type? used, string where, List<string> offences)
    {
        // GetElementType peels arrays, by-refs and pointers, while a generic type ends the loop
        // because its arguments recurse: List<Game.X> is caught through its argument. A null, such
        // as the base type of an interface, runs no step.
        for (var t = used; t != null; t = t.IsGenericType ? null : t.GetElementType())
        {
            if (IsGame(t))
                offences.Add($"{owner.FullName} ({where}) uses {t.FullName}");
            if (t.IsGenericType)
            {
                foreach (var argument in t.GetGenericArguments())
                    Check(owner, argument, where, offences);
            }
        }
    }

    /// <summary>
    /// The dot in the prefix keeps a namespace such as GameTools from counting as Game.
    /// </summary>
    private static bool IsGame(Type t) => t.Namespace == "Game" || t.Namespace?.StartsWith("Game.", StringComparison.Ordinal) == true;

    private static IEnumerable<Type?> Signatures(Type type)
    {
        yield return type.BaseType;
        foreach (var i in type.GetInterfaces())
            yield return i;
        foreach (var f in type.GetFields(Everything))
            yield return f.FieldType;
        foreach (var p in type.GetProperties(Everything))
            yield return p.PropertyType;
        foreach (var m in type.GetMethods(Everything))
        {
            yield return m.ReturnType;
            foreach (var p in m.GetParameters())
                yield return p.ParameterType;
        }
        foreach (var c in type.GetConstructors(Everything))
        {
            foreach (var p in c.GetParameters())
                yield return p.ParameterType;
        }
    }

    // every type, field and method token in the body, read from its IL
    private static IEnumerable<Type?> BodyReferences(MethodBase method)
    {
        // Abstract and extern methods have no IL body, so they yield nothing.
        var body = method.GetMethodBody();
        if (body == null)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return local.LocalType;
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens in generic code name type parameters by position, so ResolveMember needs these
        // arguments to resolve them.
        Type[]? typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            bool twoBytes = il[i] == 0xFE;
            short code = twoBytes ? unchecked((short)(0xFE00 | il[i + 1])) : il[i];
            i += twoBytes ? 2 : 1;
            var operand = opCodes[code];
            switch (operand)
            {
                case OperandType.InlineType:
                case OperandType.InlineTok:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                    int token = BitConverter.ToInt32(il, i);
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    // A member that is not a type counts through its declaring type. A constructor
                    // is no MethodInfo, so it adds no return type below.
                    yield return member as Type ?? member?.DeclaringType;
                    if (member is FieldInfo field)
                        yield return field.FieldType;
                    if (member is MethodInfo called)
                        yield return called.ReturnType;
                    break;
            }
            // i already stands past the opcode; a wrong size here would make the next read take
            // operand bytes for an opcode.
            i += Size(operand, il, i);
        }
    }

    /// <summary>
    /// A switch operand is a count followed by that many four-byte targets: three targets take 4 +
    /// 4 * 3 = 16 bytes. The default covers tokens, long branches, and 32-bit integers and floats.
    /// </summary>
    private static int Size(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}

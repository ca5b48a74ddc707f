/*
 * Scans the IL of the engine assembly for direct calls to raylib functions that `RaylibCalls`
 * wraps. The test first collects the wrapped names from the door and its nested `Rlgl`, then walks
 * the methods and constructors of the other types through `CalledMethods`, and fails with a list
 * of the callers that go around the door.
 */
using System.Reflection;
using System.Reflection.Emit;
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class RaylibCallsTests
{
    // A drawing class that called one of these raylib functions itself, instead of through the door (by not deriving from
    // RaylibCalls), would draw what a recorded frame leaves out and what a dry frame still draws.
    [Fact]
    public void Backend_CallsTheFunctionsTheDoorStandsInFor_OnlyThroughIt()
    {
        var door = typeof(RaylibCalls);
        var covered = new HashSet<(Type, string)>();
        foreach (var method in door.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            // The key is the type and name without parameters, so one wrapper covers all overloads
            // of its function.
            covered.Add((typeof(Raylib_cs.Raylib), method.Name));
        }
        foreach (var method in typeof(RaylibCalls.Rlgl).GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            covered.Add((typeof(Raylib_cs.Rlgl), method.Name));
        }

        var bypasses = new List<string>();
        foreach (var type in door.Assembly.GetTypes())
        {
            if (type == door || type.DeclaringType == door) continue;
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                foreach (var called in CalledMethods(method))
                {
                    // A call through the door names `RaylibCalls` as its declaring type, not the
                    // raylib class, and so does not match.
                    if (called.DeclaringType is { } declaring && covered.Contains((declaring, called.Name))) bypasses.Add($"{type.Name}.{method.Name} calls {declaring.Name}.{called.Name}");
                }
            }
        }

        Assert.Empty(bypasses);
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // The methods a method's body calls, read off its IL.
    private static IEnumerable<MethodBase> CalledMethods(MethodBase method)
    {
        // Abstract and extern methods have no body and yield nothing.
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        for (int i = 0; i < il.Length;)
        {
            // 0xFE starts a two-byte opcode: FE 06 is looked up as 0xFE06, in the same signed form
            // as `OpCode.Value`.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var opCode = OpCodesByValue[value];
            // Besides calls this takes in `newobj` and `ldftn`, so a function turned into a
            // delegate counts too.
            if (opCode.OperandType == OperandType.InlineMethod)
            {
                MethodBase? called = null;
                try
                {
                    // The operand is a metadata token. Inside generic code it resolves only with
                    // the type's and method's generic arguments.
                    called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
                }
                catch (ArgumentException)
                {
                }
                // C# allows no `yield return` in a try block with a catch, so the result is handed
                // out here.
                if (called is not null) yield return called;
            }
            // The operand must be skipped exactly, or the next opcode would be read from the
            // middle of an instruction. A switch holds a count and that many 4-byte targets: three
            // targets take 16 bytes.
            i += opCode.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }
}

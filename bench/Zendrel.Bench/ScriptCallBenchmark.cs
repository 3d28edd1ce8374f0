/*
 * Compares three ways to cross between C# and Lua: the Zendrel bindings, hand-written KeraLua
 * calls and a dispatcher built on reflection. Setup gives each its own Lua state, with the same
 * Calc.Add and a Loop function that writes 1 to n into an IntBuffer. The NamedCall group calls
 * Calc.Add from C#, and the ScriptToNative group calls Loop, which calls back into C#. Each group
 * has the raw KeraLua version as its baseline. The raw and reflection callbacks are static, so
 * they reach their buffers through static fields.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Zendrel.Lua;
using CFunction = KeraLua.LuaFunction;
using KLua = KeraLua.Lua;

namespace Zendrel.Bench;

/// <summary>A small native object the scripts write into.</summary>
[LuaBind]
public class IntBuffer
{
    readonly int[] _items = new int[16];
    int _position;

    public void Write(int value)
    {
        _items[_position] = value;
        // Wraps without a branch because the length is 16, a power of two: after slot 15, 16 & 15
        // gives 0. A different length needs a different mask.
        _position = (_position + 1) & 15;
    }
}

/// <summary>The same buffer with a property: its instances look members up through a function, not a table.</summary>
[LuaBind]
public sealed class CountingBuffer : IntBuffer
{
    public int Count { get; set; }
}

/// <summary>Native-to-script named calls and script-to-native calls: the bindings against raw KeraLua and a
/// reflection-based dispatcher.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptCallBenchmark
{
    const int LoopCount = 1000;
    const string Script = "Calc = { Add = function(a, b) return a + b end }";

    /// <summary>
    /// Held in static fields because Lua keeps only a native function pointer; a delegate that
    /// nothing in C# refers to could be collected while scripts still call it.
    /// </summary>
    static readonly CFunction s_rawWrite = RawWrite;
    static readonly CFunction s_reflectionInvoke = ReflectionInvoke;
    static IntBuffer s_rawBuffer = new();
    static IntBuffer s_reflectionBuffer = new();
    static readonly Dictionary<string, MethodInfo> s_methods = new();
    /// <summary>
    /// Keyed by the exact runtime type of a boxed argument, so only double, long and string can be
    /// pushed; a boxed int would throw a missing key exception.
    /// </summary>
    static readonly Dictionary<Type, MethodInfo> s_pushers = new()
    {
        [typeof(double)] = typeof(KLua).GetMethod(nameof(KLua.PushNumber))!,
        [typeof(long)] = typeof(KLua).GetMethod(nameof(KLua.PushInteger))!,
        [typeof(string)] = typeof(KLua).GetMethod(nameof(KLua.PushString), [typeof(string)])!,
    };

    LuaVm _vm = null!;
    Zendrel.Lua.LuaFunction _add = null!;
    Zendrel.Lua.LuaFunction _loop = null!;
    IntBuffer _buffer = null!;
    CountingBuffer _countingBuffer = null!;
    KLua _raw = null!;
    KLua _reflection = null!;

    [GlobalSetup]
    public void Setup()
    {
        _vm = new LuaVm();
        LuaBindings.Register(_vm);
        _vm.DoString(Script + " function Loop(buffer, n) for i = 1, n do buffer:Write(i) end end");
        // Looked up after DoString, since the functions exist only once the script has run.
        _add = _vm.GetFunction("Calc.Add")!;
        _loop = _vm.GetFunction("Loop")!;
        _buffer = new IntBuffer();
        _countingBuffer = new CountingBuffer();

        _raw = new KLua();
        _raw.Register("Write", s_rawWrite);
        _raw.DoString(Script + " function Loop(n) for i = 1, n do Write(i) end end");

        _reflection = new KLua();
        _reflection.Register("Invoke", s_reflectionInvoke);
        _reflection.DoString(Script + " function Loop(n) for i = 1, n do Invoke('Write', i) end end");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _vm.Dispose();
        _raw.Dispose();
        _reflection.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("NamedCall")]
    public double Raw_NamedCall()
    {
        // The stack height is saved and restored around the call, because the Calc table stays
        // below the result and would otherwise pile up with each invocation.
        int top = _raw.GetTop();
        _raw.GetGlobal("Calc");
        _raw.PushString("Add");
        // The key is on top and the table just under it, at -2; RawGet replaces the key with the
        // function, skipping metamethods.
        _raw.RawGet(-2);
        _raw.PushNumber(1.5);
        _raw.PushNumber(2.5);
        // Two arguments, one result and no message handler; the call takes the function and both
        // numbers off the stack and leaves 4.
        _raw.PCall(2, 1, 0);
        double result = _raw.ToNumber(-1);
        _raw.SetTop(top);
        return result;
    }

    [Benchmark, BenchmarkCategory("NamedCall")]
    public double Zendrel_NamedCall()
    {
        _vm.TryInvoke("Calc.Add", 1.5, 2.5, out double result);
        return result;
    }

    [Benchmark, BenchmarkCategory("NamedCall")]
    public double Zendrel_GetFunctionAndCall()
    {
        // Covers the whole cost of a reference: looking it up, calling through it and disposing it
        // on each invocation. The held reference benchmark pays only for the call.
        using var add = _vm.GetFunction("Calc.Add")!;
        return add.Invoke<double, double, double>(1.5, 2.5);
    }

    [Benchmark, BenchmarkCategory("NamedCall")]
    public double Zendrel_HeldReference() => _add.Invoke<double, double, double>(1.5, 2.5);

    [Benchmark, BenchmarkCategory("NamedCall")]
    public double Reflection_NamedCall() => (double)ReflectionCall(_reflection, "Calc.Add", 1.5, 2.5)!;

    /// <summary>
    /// One invocation makes 1000 script-to-native calls, and OperationsPerInvoke divides by that,
    /// so the reported time is per Write and the cost of entering Loop is spread thin.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = LoopCount), BenchmarkCategory("ScriptToNative")]
    public void Raw_ScriptLoop()
    {
        int top = _raw.GetTop();
        _raw.GetGlobal("Loop");
        _raw.PushInteger(LoopCount);
        _raw.PCall(1, 0, 0);
        _raw.SetTop(top);
    }

    [Benchmark(OperationsPerInvoke = LoopCount), BenchmarkCategory("ScriptToNative")]
    public void Zendrel_ScriptLoop() => _loop.Invoke(_buffer, LoopCount);

    [Benchmark(OperationsPerInvoke = LoopCount), BenchmarkCategory("ScriptToNative")]
    public void Zendrel_ScriptLoop_ClassWithProperty() => _loop.Invoke(_countingBuffer, LoopCount);

    [Benchmark(OperationsPerInvoke = LoopCount), BenchmarkCategory("ScriptToNative")]
    public void Reflection_ScriptLoop()
    {
        int top = _reflection.GetTop();
        _reflection.GetGlobal("Loop");
        _reflection.PushInteger(LoopCount);
        _reflection.PCall(1, 0, 0);
        _reflection.SetTop(top);
    }

    static int RawWrite(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        s_rawBuffer.Write((int)l.ToInteger(1));
        return 0;
    }

    // The peer dispatcher: finds the method by name and calls it through reflection with converted arguments.
    static int ReflectionInvoke(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        var name = l.ToString(1, false);
        // Reflection's method lookup runs once per name; later calls pay for the dictionary
        // lookup, the parameter array, the conversions and the invoke.
        if (!s_methods.TryGetValue(name, out var method))
            s_methods[name] = method = typeof(IntBuffer).GetMethod(name)!;
        var parameters = method.GetParameters();
        var args = new object?[parameters.Length];
        // Argument i sits at stack index i + 2, as Lua counts from 1 and index 1 holds the method
        // name. Both branches of the conditional become double, which ChangeType then turns into
        // the parameter's type, here int.
        for (int i = 0; i < args.Length; i++)
            args[i] = Convert.ChangeType(l.IsInteger(i + 2) ? l.ToInteger(i + 2) : l.ToNumber(i + 2), parameters[i].ParameterType);
        method.Invoke(s_reflectionBuffer, args);
        return 0;
    }

    /// <summary>
    /// Follows a dotted path from a global: for Calc.Add it fetches Calc, then reads Add from it,
    /// and each further part would read from the value before. The tables passed on the way stay on
    /// the stack until SetTop drops them.
    /// </summary>
    static object? ReflectionCall(KLua l, string dottedName, params object[] args)
    {
        int top = l.GetTop();
        var parts = dottedName.Split('.');
        l.GetGlobal(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            l.PushString(parts[i]);
            l.RawGet(-2);
        }
        foreach (var arg in args) s_pushers[arg.GetType()].Invoke(l, [arg]);
        l.PCall(args.Length, 1, 0);
        // The conditional's type is double, so even an integer result is boxed as a double and the
        // caller's cast to double holds.
        object? result = l.IsInteger(-1) ? l.ToInteger(-1) : l.ToNumber(-1);
        l.SetTop(top);
        return result;
    }
}

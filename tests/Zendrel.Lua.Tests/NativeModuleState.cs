using System.Text;
using KeraLua;

namespace Zendrel.Lua.Tests;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>A Lua state with the standard libraries and the given native modules loadable by require.</summary>
public sealed class NativeModuleState : IDisposable
{
    public KeraLua.Lua Lua { get; } = new(true);

    public NativeModuleState(params (string Name, LuaFunction Open)[] modules)
    {
        Lua.Encoding = Encoding.UTF8;
        foreach (var (name, open) in modules)
        {
            Lua.RequireF(name, open, false);
            Lua.Pop(1);
        }
    }

    /// <summary>Runs a chunk and returns its results (integers as long, floats as double, strings as byte-faithful UTF-8).</summary>
    public object?[] Run(string chunk)
    {
        var top = Lua.GetTop();
        if (Lua.LoadString(chunk, "=test") != LuaStatus.OK || Lua.PCall(0, -1, 0) != LuaStatus.OK)
        {
            var message = Lua.ToString(-1, false);
            Lua.SetTop(top);
            throw new LuaRunException(message);
        }
        var results = new object?[Lua.GetTop() - top];
        for (var i = 0; i < results.Length; i++)
            results[i] = ToValue(top + 1 + i);
        Lua.SetTop(top);
        return results;
    }

    public object? Eval(string expression) => Run("return " + expression)[0];

    /// <summary>Runs a chunk and returns the message of the error it raises.</summary>
    public string Fails(string chunk) => Assert.Throws<LuaRunException>(() => Run(chunk)).Message;

    public byte[] Bytes(string expression)
    {
        Run("__bytes = " + expression);
        Lua.GetGlobal("__bytes");
        var bytes = Lua.ToBuffer(-1, false) ?? throw new InvalidOperationException("not a string");
        Lua.Pop(1);
        return bytes;
    }

    public void SetBytes(string name, byte[] bytes)
    {
        Lua.PushBuffer(bytes);
        Lua.SetGlobal(name);
    }

    private object? ToValue(int index) => Lua.Type(index) switch
    {
        LuaType.Nil => null,
        LuaType.Boolean => Lua.ToBoolean(index),
        LuaType.Number when Lua.IsInteger(index) => Lua.ToInteger(index),
        LuaType.Number => Lua.ToNumber(index),
        LuaType.String => Encoding.UTF8.GetString(Lua.ToBuffer(index, false)!),
        var type => Lua.TypeName(type),
    };

    public void Dispose() => Lua.Dispose();
}

public sealed class LuaRunException(string message) : Exception(message);

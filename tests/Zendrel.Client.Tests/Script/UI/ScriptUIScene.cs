using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>A UI scene with a VM holding this assembly's bindings.</summary>
public sealed class ScriptUIScene : IDisposable
{
    public ScriptUIScene()
    {
        LuaBindings.Register(Vm);
    }

    public UIScene Scene { get; } = new();
    public LuaVm Vm { get; } = new();

    /// <summary>Calls <c>function(arg) body end</c> with <paramref name="arg"/>.</summary>
    public void Run(string body, object? arg = null)
    {
        using var f = (LuaFunction)Vm.DoString("return function(arg) " + body + " end", "=test")![0]!;
        f.Call(arg);
    }

    public object? Global(string name) => Vm.DoString("return " + name, "=read")![0];

    public SceneObject Build(string json) => Scene.Build(json);

    public void Dispose()
    {
        Vm.Dispose();
        Scene.Dispose();
    }
}

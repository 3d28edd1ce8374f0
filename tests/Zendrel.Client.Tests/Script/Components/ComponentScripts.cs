/*
 * Gives component tests a running script host in which engine events and mouse input can be played
 * and their effect on scripts read back. The constructor starts the recorder ahead of the test's
 * own module code, so that code can already use note and name. A test then shares objects through
 * SetGlobal, or fetches tables and functions, drives frames with Step or the mouse helpers, and
 * compares Calls.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>
/// A resource host whose scripts record calls in the global list "calls" through note(text), with helpers to
/// hand native objects to the scripts as globals, and a button (a UI widget with a collider) at the screen centre.
/// </summary>
public sealed class ComponentScripts : IDisposable
{
    /// <summary>
    /// The helper name(x) accepts nil, a table or an object with a Name. A table without a tag
    /// gives "table".
    /// </summary>
    const string Recorder = """
        calls = {}
        function note(text) calls[#calls + 1] = text end
        function name(x) if x == nil then return "nil" elseif type(x) == "table" then return x.tag or "table" else return x.Name end end
        """;

    public ComponentScripts(string moduleCode = "")
    {
        Host = new ResourceHost();
        Root = Host.GuiOne.AddComponent<UIRoot>();
        Host.Scripts.Start(moduleCode: Recorder + "\n" + moduleCode);
        Vm = Host.Scripts.Lua.getLuaState()!;
    }

    public ResourceHost Host { get; }
    public UIRoot Root { get; }
    public LuaVm Vm { get; }
    public Zendrel.Engine.Input.InjectedInput Input => Host.Scripts.Client.Engine.Input;

    /// <summary>
    /// Calls are joined with '|' in Lua and split again here, so a noted text must not contain that
    /// sign. Empty entries are dropped, which makes an unused list an empty array.
    /// </summary>
    public string[] Calls => ((string?)Vm.DoString("return table.concat(calls, '|')")![0] ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries);

    public void ClearCalls() => Vm.DoString("calls = {}");

    public void SetGlobal(string name, object? value) => Host.Scripts.SetGlobal(name, value);

    public LuaTable Table(string expression) => (LuaTable)Vm.DoString("return " + expression)![0]!;

    public LuaFunction Function(string expression) => (LuaFunction)Vm.DoString("return " + expression)![0]!;

    public SceneObject Button(string name = "Button")
    {
        var button = new SceneObject(name);
        button.Transform.SetParent(Host.GuiOne.Transform, false);
        var widget = button.AddComponent<UITexture>();
        (widget.Width, widget.Height) = (200, 200);
        button.AddComponent<UICollider>();
        return button;
    }

    Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    public void Click()
    {
        Press();
        Release();
    }

    public void Press()
    {
        Input.MoveMouse(Centre);
        Input.PressMouse();
        Step();
    }

    public void Release()
    {
        Input.ReleaseMouse();
        Step();
    }

    /// <summary>
    /// Moves in four equal parts with a frame after each, so a drag is seen as several movements:
    /// for dx = 100 the offsets are 25, 50, 75 and 100. The button is released at the last
    /// position.
    /// </summary>
    public void Drag(float dx)
    {
        Press();
        for (int i = 1; i <= 4; i++)
        {
            Input.MoveMouse(Centre + new Vector2(dx * i / 4, 0));
            Step();
        }
        Release();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/*
 * Checks LuaBehaviour, which passes an object's events to two places: the global module named
 * after the object, and a table handed over through OnInit. The first tests follow lifecycle,
 * click and press events to both, including destruction after the script host has closed and
 * errors thrown by scripts. The later ones cover handlers that scripts add for single buttons,
 * with an optional table as first argument. Events are raised by direct calls or by mouse input,
 * and the result is read from the recorded calls.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public class LuaBehaviourTests
{
    /// <summary>
    /// "Start#" is followed by the number of arguments, so "Start#0" proves that none were passed.
    /// The frame functions of T count instead of noting, and only when called with T as self, which
    /// keeps the call list free of a varying number of entries.
    /// </summary>
    const string HallModule = """
        Hall = {}
        function Hall.Awake(go) note("Awake(" .. name(go) .. ")") end
        function Hall.Start(...) note("Start#" .. select("#", ...)) end
        function Hall.OnClick(...) note("OnClick(" .. (select("#", ...) == 0 and "" or name(...)) .. ")") end
        function Hall.OnPress(x) note("OnPress(" .. (type(x) == "boolean" and tostring(x) or name(x)) .. ")") end
        function Hall.OnDestroy(go) note("OnDestroy(" .. name(go) .. ")") end
        T = { tag = "T", frames = {} }
        function T.Awake(self, go) note("T.Awake") end
        function T.Start(self, c) note("T.Start(" .. name(self) .. "," .. name(c.SceneObject) .. ")") end
        function T.OnClick(self, go) note("T.OnClick(" .. name(self) .. "," .. name(go) .. ")") end
        function T.OnPress(self, go) note("T.OnPress(" .. name(self) .. "," .. name(go) .. ")") end
        for _, f in ipairs({ "Update", "LateUpdate", "FixedUpdate" }) do
          T[f] = function(self) if self == T then T.frames[f] = (T.frames[f] or 0) + 1 end end
        end
        """;

    [Fact]
    public void Every_event_reaches_the_module_named_after_the_object_and_the_objects_table()
    {
        using var scripts = new ComponentScripts(HallModule);
        var hall = new SceneObject("Hall");
        var other = new SceneObject("Other");

        var behaviour = hall.AddComponent<LuaBehaviour>();
        // The table is given before the first step, in time for Start. T also has an Awake, but
        // the expected list holds only the module's.
        behaviour.OnInit(null, "hello", scripts.Table("T"));
        scripts.Step(2);
        behaviour.OnClick();
        // The module is given the object that was passed in, while the table gets the behaviour's
        // own object: "OnClick(Other)" beside "T.OnClick(T,Hall)". Without an argument, as above,
        // the module gets none and the table gets nil.
        behaviour.OnClickEvent(other);
        behaviour.OnPress(true);
        behaviour.OnPressEvent(other);
        EngineObject.Destroy(hall);
        scripts.Step();

        Assert.Equal(
        [
            "Awake(Hall)", "Start#0", "T.Start(T,Hall)",
            "OnClick()", "T.OnClick(T,nil)", "OnClick(Other)", "T.OnClick(T,Hall)",
            "OnPress(true)", "T.OnPress(T,nil)", "OnPress(Other)", "T.OnPress(T,Hall)",
            "OnDestroy(Hall)",
        ], scripts.Calls);
        // Compared with "at least 2" because a fixed update need not run exactly once per frame.
        foreach (var frame in new[] { "Update", "LateUpdate", "FixedUpdate" })
            Assert.True(Convert.ToInt64(scripts.Vm.DoString($"return T.frames.{frame} or 0")![0]) >= 2, frame);
        Assert.Contains("OnInit---->>>Hall text:>hello", scripts.Host.Lines(LogKind.Warning));
        Assert.Contains("~Hall was destroy!", scripts.Host.Lines(LogKind.Info));
    }

    [Fact]
    public void An_object_outliving_the_closed_script_host_goes_quietly()
    {
        using var scripts = new ComponentScripts(HallModule);
        var hall = new SceneObject("Hall");
        hall.AddComponent<LuaBehaviour>();
        scripts.Step();

        // Closed while the object is still alive, so its destruction finds no Lua state to call.
        // It must then skip the script without logging an error, yet still write its farewell
        // line.
        scripts.Host.Scripts.Lua.Close();
        EngineObject.Destroy(hall);
        scripts.Step();

        Assert.True(hall.IsDestroyed);
        Assert.Empty(scripts.Host.Lines(LogKind.Error));
        Assert.Contains("~Hall was destroy!", scripts.Host.Lines(LogKind.Info));
    }

    [Fact]
    public void A_tap_on_the_own_object_reaches_both_and_destroying_it_releases_its_bundle()
    {
        using var scripts = new ComponentScripts(HallModule);
        var path = scripts.Host.WriteTemplateBundle("Prefabs/HallPanel");
        SceneObject? copy = null;
        // The false keeps the bundle open, so that there is something for the destruction to
        // release.
        scripts.Host.Resources.LoadGameObjectRes("Prefabs/HallPanel", c => copy = c, false);
        scripts.Host.StepUntil(() => copy != null);
        var hall = scripts.Button("Hall");
        // The first argument names the bundle tied to this object; destroying the object must
        // close it.
        hall.AddComponent<LuaBehaviour>().OnInit("Prefabs/HallPanel", null, scripts.Table("T"));
        scripts.Step();
        // Removes the notes of Awake and Start, leaving only those of the tap and the destruction.
        scripts.ClearCalls();

        scripts.Click();
        EngineObject.Destroy(hall);
        scripts.Step();

        // A tap yields press, release and then click, and each goes to the module before the
        // table.
        Assert.Equal(["OnPress(true)", "T.OnPress(T,nil)", "OnPress(false)", "T.OnPress(T,nil)", "OnClick()", "T.OnClick(T,nil)", "OnDestroy(Hall)"], scripts.Calls);
        Assert.Null(scripts.Host.Resources.GetAssetBundle(path));
    }

    [Fact]
    public void A_script_error_reaches_the_caller_and_the_component_stays_usable()
    {
        using var scripts = new ComponentScripts("""
            Hall = { fail = true }
            function Hall.OnClick() if Hall.fail then error("boom") end note("clicked") end
            """);
        var behaviour = new SceneObject("Hall").AddComponent<LuaBehaviour>();

        // The Lua error crosses into C# as a LuaScriptException that keeps the script's message.
        var error = Assert.Throws<LuaScriptException>(behaviour.OnClick);
        // The same function succeeds once the flag is off, which shows that the failed call left
        // the component able to call again.
        scripts.Vm.DoString("Hall.fail = false");
        behaviour.OnClick();

        Assert.Contains("boom", error.Message);
        Assert.Equal(["clicked"], scripts.Calls);
    }

    /// <summary>
    /// Writes all arguments as one note. A value with an X is written as "delta", so the test need
    /// not know the exact drag offset.
    /// </summary>
    const string Handlers = """
        lt = { tag = "lt" }
        function Handler(...)
          local parts = {}
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            parts[#parts + 1] = (type(v) == "boolean" and tostring(v)) or (type(v) == "userdata" and v.X ~= nil and "delta") or name(v)
          end
          note(table.concat(parts, ","))
        end
        """;

    [Fact]
    public void Click_press_and_drag_handlers_receive_the_target_and_with_a_table_the_table_first()
    {
        using var scripts = new ComponentScripts(Handlers);
        var behaviour = new SceneObject("Hall").AddComponent<LuaBehaviour>();
        var button = scripts.Button();
        scripts.SetGlobal("lb", behaviour);
        scripts.SetGlobal("btn", button);
        scripts.Vm.DoString("""
            lb:AddClick(btn, Handler, lt)
            lb:AddPress(btn, Handler)
            lb:AddDragStart(btn, Handler, lt)
            lb:AddDrag(btn, Handler)
            lb:AddDragEnd(btn, Handler, lt)
            """);

        scripts.Click();
        scripts.Drag(100);

        var calls = scripts.Calls;
        // The drag moves over several frames and repeats "Button,delta", so an entry equal to the
        // one before it is left out. Equal entries further apart remain, such as the two
        // "Button,true" from the click and the drag.
        Assert.Equal(["Button,true", "Button,false", "lt,Button", "Button,true", "lt,Button", "Button,delta", "Button,false", "lt,Button"],
            calls.Where((call, i) => i == 0 || call != calls[i - 1]).ToArray());
    }

    /// <summary>
    /// The kind is put into the method names, so "Drag" runs AddDrag, RemoveDrag and ClearDrag.
    /// </summary>
    [Theory]
    [InlineData("Click")]
    [InlineData("Press")]
    [InlineData("DragStart")]
    [InlineData("Drag")]
    [InlineData("DragEnd")]
    public void A_second_handler_of_a_kind_for_one_object_is_refused_until_removed_or_cleared(string kind)
    {
        using var scripts = new ComponentScripts(Handlers);
        scripts.SetGlobal("lb", new SceneObject("Hall").AddComponent<LuaBehaviour>());
        scripts.SetGlobal("btn", scripts.Button());
        scripts.SetGlobal("other", scripts.Button("Other"));
        scripts.Vm.DoString($"lb:Add{kind}(btn, Handler)");

        var refused = Assert.Throws<LuaScriptException>(() => scripts.Vm.DoString($"lb:Add{kind}(btn, Handler)"));
        // The limit counts per object: another button takes a handler of the same kind without an
        // error.
        scripts.Vm.DoString($"lb:Add{kind}(other, Handler)");
        scripts.Vm.DoString($"lb:Remove{kind}(btn); lb:Add{kind}(btn, Handler)");
        // Both objects had a handler before the clear. Either Add would throw if Clear had left
        // its entry behind.
        scripts.Vm.DoString($"lb:Clear{kind}(); lb:Add{kind}(btn, Handler); lb:Add{kind}(other, Handler)");

        Assert.Contains("'Button' already has a " + kind + " handler", refused.Message);
    }

    [Fact]
    public void A_released_table_leaves_the_target_only_and_a_removed_handler_is_not_called()
    {
        using var scripts = new ComponentScripts(Handlers);
        var behaviour = new SceneObject("Hall").AddComponent<LuaBehaviour>();
        var button = scripts.Button();
        var table = scripts.Table("lt");
        behaviour.AddClick(button, scripts.Function("Handler"), table);

        // The handler stays registered although its table is gone. The click then reports "Button"
        // instead of "lt,Button", and does not fail.
        table.Dispose();
        scripts.Click();
        behaviour.RemoveClick(button);
        // This click must add nothing, which is why the expected list has a single entry.
        scripts.Click();

        Assert.Equal(["Button"], scripts.Calls);
    }

    [Fact]
    public void Adding_with_no_object_or_no_function_does_nothing()
    {
        using var scripts = new ComponentScripts(Handlers);
        var behaviour = new SceneObject("Hall").AddComponent<LuaBehaviour>();
        var button = scripts.Button();

        behaviour.AddClick(null, scripts.Function("Handler"));
        behaviour.AddClick(button, null);
        // This add would be refused if the call with no function had taken the button's place.
        behaviour.AddClick(button, scripts.Function("Handler"));

        Assert.NotNull(button.GetComponent<Zendrel.Engine.UI.UIEventListener>()!.OnClick);
    }
}

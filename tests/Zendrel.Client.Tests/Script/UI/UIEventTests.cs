/*
 * Checks the UIEvent functions that tie a Lua function to the toggle, slider or input on a
 * transform. Controls builds one object for each kind and a plain one without any; a test
 * registers on one of them, changes the control where it has one, and reads what the function
 * stored in the global "got". The last test registers on a destroyed object to reach the error
 * path.
 */
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class UIEventTests : IDisposable
{
    readonly ScriptUIScene _s = new();

    public void Dispose() => _s.Dispose();

    SceneObject Controls() => _s.Build("""
        { "name": "Controls", "children": [
            { "name": "Toggle", "components": [ {"type": "UITexture"}, {"type": "UIToggle"} ] },
            { "name": "Slider", "components": [ {"type": "UITexture", "width": 200, "height": 20}, {"type": "UISlider", "foreground": {"node": "Slider"}} ] },
            { "name": "Input", "components": [ {"type": "UITexture"}, {"type": "UIInput"} ] },
            { "name": "Plain", "components": [ {"type": "UITexture"} ] } ] }
        """);

    [Theory]
    [InlineData("AddUIToggleValueChange", "Toggle", "true")]
    [InlineData("AddUISliderOnValueChange", "Slider", "0.25")]
    [InlineData("AddUIInputOnValueChange", "Input", "兑换")]
    [InlineData("AddUIInputOnSubmit", "Input", "兑换")]
    public void The_script_function_receives_the_controls_value(string operation, string control, string expected)
    {
        var target = Controls().Transform.Find(control)!;
        // The value goes through tostring, so a boolean, a number and a text can all be compared
        // as strings, such as 0.25 with "0.25".
        _s.Run($"UIEvent.{operation}(arg, function(v) got = tostring(v) end)", target);

        var obj = target.SceneObject;
        // Each target holds one of the three controls, so one branch runs per case.
        if (obj.GetComponent<UIToggle>() is { } toggle) toggle.Value = true;
        if (obj.GetComponent<UISlider>() is { } slider) slider.Value = 0.25f;
        if (obj.GetComponent<UIInput>() is { } input)
        {
            // This serves both input cases: typing sets off the change function, whose last call
            // has the full text, and Enter sets off the submit function.
            _s.Scene.Type(input, "兑换");
            _s.Scene.Input.Press(Key.Enter);
            _s.Scene.Step();
        }

        Assert.Equal(expected, _s.Global("got"));
    }

    [Fact]
    public void A_transform_without_the_control_registers_nothing_and_logs_nothing()
    {
        var plain = Controls().Transform.Find("Plain")!;

        _s.Run("UIEvent.AddUIToggleValueChange(arg, function(v) got = v end)", plain);
        _s.Run("UIEvent.AddUIInputOnSubmit(arg, function(v) got = v end)", plain);

        Assert.Null(_s.Global("got"));
        // A missing control is passed over quietly, with neither a Lua error nor a warning or
        // error in the log.
        Assert.DoesNotContain(_s.Scene.Log.Entries, e => e.Kind != LogKind.Info);
    }

    [Fact]
    public void A_failure_while_registering_is_logged_with_the_operations_message()
    {
        var toggle = Controls().Transform.Find("Toggle")!;
        // The transform reference outlives its object, so the registration below fails inside; the
        // call still returns normally and the failure is found only in the log.
        EngineObject.DestroyImmediate(toggle.SceneObject);
        using var f = (LuaFunction)_s.Vm.DoString("return function() end", "=f")![0]!;

        UIEvent.AddUIToggleValueChange(toggle, f);

        Assert.Contains(_s.Scene.Lines(LogKind.Error), l => l.StartsWith("function AddUIToggleValueChange is error: "));
    }
}

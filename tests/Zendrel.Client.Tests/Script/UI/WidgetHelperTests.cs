/*
 * Calls SetButtonState and AddClick from Lua on freshly built objects, clicks those through the
 * scene's pointer and checks which handlers answered.
 */
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>The button and click helpers of Zendrel.Util, called from scripts, answered through the pointer.</summary>
public sealed class WidgetHelperTests : IDisposable
{
    readonly ScriptUIScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_disabled_button_ignores_clicks_until_enabled_again()
    {
        var obj = _s.Build("""{ "name": "Buy", "components": [ {"type": "UITexture"}, {"type": "UIButton"} ] }""");
        var button = obj.GetComponent<UIButton>()!;
        int clicks = 0;
        // The handler stays attached throughout, so it is the button's state, not a removed
        // handler, that blocks the first click.
        button.OnClick.Add(() => clicks++);

        _s.Run("Zendrel.Util.SetButtonState(arg, false)", obj);
        Assert.Equal(UIButtonState.Disabled, button.State);
        _s.Scene.Click(obj);
        _s.Run("Zendrel.Util.SetButtonState(arg, true)", obj);
        _s.Scene.Click(obj);

        // Two clicks were made, and only the one after enabling counts.
        Assert.Equal(1, clicks);
        Assert.NotEqual(UIButtonState.Disabled, button.State);
    }

    [Fact]
    public void Each_added_click_calls_its_function()
    {
        var obj = _s.Build("""{ "name": "Tile", "components": [ {"type": "UITexture"}, {"type": "UICollider"} ] }""");

        _s.Run("calls = ''; Zendrel.Util.AddClick(arg, function() calls = calls .. 'a' end); Zendrel.Util.AddClick(arg, function() calls = calls .. 'b' end)", obj);
        _s.Scene.Click(obj);

        // Both functions run, in the order they were added; if the second AddClick replaced the
        // first, this would be "b".
        Assert.Equal("ab", _s.Global("calls"));
    }
}

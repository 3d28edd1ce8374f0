using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

public static partial class Util
{
    /// <summary>Sets the shader of the UI texture widget to the one named name; UI texture widgets have no shader yet.</summary>
    public static void SetShaderForUITexture(Component tex, string name) =>
        throw new MissingFacilityException(nameof(SetShaderForUITexture), "UI texture widgets");

    /// <summary>Puts btn's UI button in the normal (enabled) or disabled state at once, when btn exists.</summary>
    public static void SetButtonState(SceneObject? btn, bool isEnable)
    {
        if (btn is { IsAlive: true } && btn.GetComponent<UIButton>() is { } button) button.IsEnabled = isEnable;
    }

    /// <summary>Adds (does not replace) a click callback on go's UI event listener that calls luafunc with no arguments.</summary>
    public static void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is { IsAlive: true } && luafunc is not null) UIEventListener.Get(go).OnClick += _ => luafunc.Invoke();
    }
}

using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// Buttons, texture widgets and per-object event listeners are not in the UI toolkit yet: with an object to act on
// these fail naming the missing facility.
public static partial class Util
{
    /// <summary>Sets the shader of the UI texture widget to the one named name.</summary>
    public static void SetShaderForUITexture(Component tex, string name) =>
        throw new MissingFacilityException(nameof(SetShaderForUITexture), "UI texture widgets");

    /// <summary>Puts btn's UI button in the normal (enabled) or disabled state at once, when btn exists.</summary>
    public static void SetButtonState(SceneObject? btn, bool isEnable)
    {
        if (btn is { IsAlive: true }) throw new MissingFacilityException(nameof(SetButtonState), "UI buttons");
    }

    /// <summary>Adds (does not replace) a click callback on go's UI event listener that calls luafunc with no arguments.</summary>
    public static void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is { IsAlive: true } && luafunc is not null) throw new MissingFacilityException(nameof(AddClick), "UI event listeners");
    }
}

using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

public static partial class Util
{
    /// <summary>
    /// Sets the shader of the UI texture widget tex (or of tex's object) to the one named name, built in or from the
    /// content; its material's values then reach that shader. An unknown name draws with the plain shader, with a warning.
    /// </summary>
    public static void SetShaderForUITexture(Component tex, string name)
    {
        var widget = tex as UITexture ?? tex.SceneObject.GetComponent<UITexture>()
            ?? throw new InvalidOperationException("'" + tex.Name + "' has no UITexture");
        if (Shader.Find(name) is null) Engine.Log.Warning("SetShaderForUITexture: no shader \"" + name + "\" is loaded; '" + tex.Name + "' draws with the plain shader");
        widget.Shader = name;
    }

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

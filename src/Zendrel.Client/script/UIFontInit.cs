using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Gives the listed labels the font of the loading screen when created.</summary>
[LuaBind]
public class UIFontInit : Behaviour
{
    public List<Label?> InitLabels = [];

    protected override void Awake()
    {
        if (LoadingManager.Instance?.RyFont is not { } font) return;
        foreach (var label in InitLabels)
            if (label is { IsDestroyed: false }) label.Font = font;
    }
}

using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>Gives the label on this object the registered font named <see cref="mUIResName"/> when it is created.</summary>
public class SaveUIName : Behaviour
{
    public string mUIResName = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(mUIResName) || GetComponent<Label>() is not { Font: null } label) return;
        var font = DynamicUILoad.Instance?.GetFont(mUIResName);
        if (font != null && font != label.ResolvedFont) label.Font = font;
    }
}

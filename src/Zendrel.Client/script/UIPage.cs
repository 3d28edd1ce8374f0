using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A page of a toggle group: switching its toggle on reports <see cref="PageIndex"/>.</summary>
[LuaBind]
public class UIPage : Behaviour
{
    public int PageIndex;
    public UIToggle? MyToggle;
    public Action<int>? ShowPage_CallBack;

    bool _hooked;

    protected override void OnEnable()
    {
        if (_hooked || MyToggle == null) return;
        MyToggle.OnChange.Clear();
        MyToggle.OnChange.Add(_ => OnToggleChange());
        _hooked = true;
    }

    public void OnToggleChange()
    {
        if (MyToggle is { Value: true } && ShowPage_CallBack != null) ShowPage_CallBack(PageIndex);
    }
}

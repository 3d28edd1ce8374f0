using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Calls script functions when the text input on this object is submitted or changed.</summary>
[LuaBind]
public class UIInputEvent : Behaviour
{
    public UIInput? _sign;
    LuaTable? m_luaTable;
    LuaFunction? m_luaOnSubmitFuc;
    LuaFunction? m_luaOnChangeFuc;

    [LuaHide]
    public UIInputEvent() { }

    /// <summary>Takes the text input of this object when none is set.</summary>
    public void Init() => _sign ??= GetComponent<UIInput>();

    public void SetLuaTable(LuaTable? lt) => m_luaTable = lt;

    /// <summary>Stores the submit function and adds one more submit callback calling it.</summary>
    public void SetLuaOnSubmit(LuaFunction? func)
    {
        Replace(ref m_luaOnSubmitFuc, func);
        AddSubmitEvent();
    }

    /// <summary>Stores the change function and adds one more change callback calling it.</summary>
    public void SetLuaOnChange(LuaFunction? func)
    {
        Replace(ref m_luaOnChangeFuc, func);
        AddChangetEvent();
    }

    public void AddSubmitEvent()
    {
        Init();
        Log.Info("SignInput  AddSubmitEvent");
        RequireInput().OnSubmit.Add(_ => OnSubmitEvent());
    }

    public void AddChangetEvent()
    {
        Init();
        Log.Info("SignInput  AddChangetEvent");
        RequireInput().OnChange.Add(_ => OnChangeEvent());
    }

    public void OnSubmitEvent() => m_luaOnSubmitFuc?.Invoke();

    public void OnChangeEvent() => m_luaOnChangeFuc?.Invoke();

    public void InputSign() => Log.Info("_sign==>" + RequireInput().Value);

    protected override void OnDestroy()
    {
        Replace(ref m_luaOnSubmitFuc, null);
        Replace(ref m_luaOnChangeFuc, null);
        m_luaTable?.Dispose();
        m_luaTable = null;
    }

    UIInput RequireInput() =>
        _sign is { IsDestroyed: false } input ? input : throw new InvalidOperationException($"'{SceneObject.Name}' has no text input");

    static void Replace(ref LuaFunction? stored, LuaFunction? func)
    {
        if (stored != null && !ReferenceEquals(stored, func)) stored.Dispose();
        stored = func;
    }
}

using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A smaller script-driven component: named calls to a configured module, click handlers keyed by object
/// name, and a bundle it owns and frees with the object.</summary>
[LuaBind(Table = "Zendrel")]
public class MyLuaBehaviour : Base, IPointerHandler
{
    public string? data;
    public string? luaName;
    AssetBundle? bundle;
    readonly Dictionary<string, LuaFunction> buttons = new();

    [LuaHide]
    public MyLuaBehaviour() { }

    public void OnInit(string luaname, AssetBundle? bundle, string? text)
    {
        luaName = luaname;
        data = text;
        this.bundle = bundle;
        Log.Warning("OnInit---->>>" + SceneObject.Name + " text:>" + text);
    }

    public void OnInit(string luaname, AssetBundle? bundle) => OnInit(luaname, bundle, null);

    public void MyAwake() => CallMethod("Awake", SceneObject);

    public void MyStart() => CallMethod("Start");

    public void OnClick() => CallMethod("OnClick");

    public void OnClickEvent(SceneObject go) => CallMethod("OnClick", go);

    void IPointerHandler.OnClick() => OnClick();

    /// <summary>The template called name in the own bundle, or none.</summary>
    public Template? LoadAsset(string name) => bundle?.LoadAsset<Template>(name);

    /// <summary>Adds a click handler for go, keyed by go's name; a second one for the same name is refused.</summary>
    public void AddClick(SceneObject? go, LuaFunction? func)
    {
        if (go == null || func == null) return;
        if (buttons.ContainsKey(go.Name)) throw new InvalidOperationException("'" + go.Name + "' already has a Click handler");
        buttons[go.Name] = func;
        UIEventListener.Get(go).OnClick = target =>
        {
            if (!func.IsDisposed) func.Invoke(target);
        };
    }

    public void RemoveClick(SceneObject? go)
    {
        if (go != null && buttons.Remove(go.Name, out var func)) func.Dispose();
    }

    public void ClearClick()
    {
        foreach (var func in buttons.Values) func.Dispose();
        buttons.Clear();
    }

    protected override void OnDestroy()
    {
        var name = SceneObject.Name;
        bundle?.Unload(true);
        bundle = null;
        ClearClick();
        Util.ClearMemory();
        Log.Info("~" + name + " was destroy!");
    }

    void CallMethod(string function, params object?[] args)
    {
        if (!string.IsNullOrEmpty(luaName)) Util.CallMethod(luaName, function, args);
    }
}

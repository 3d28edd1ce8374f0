using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Forwards an object's life, frames and UI events to the scripts: by name (module = the object's name) and to
/// the object's script table. Holds the scripts' click, press and drag handlers of other objects, keyed by id.
/// </summary>
[LuaBind(Table = "Zendrel")]
public partial class LuaBehaviour : Base, IPointerHandler
{
    public const int IndexClick = 0, IndexPress = 1, IndexDragStart = 2, IndexDrag = 3, IndexDragEnd = 4, IndexMax = 5;

    static readonly string[] KindNames = ["Click", "Press", "DragStart", "Drag", "DragEnd"];

    public string? data;
    public string? bundlePath;
    readonly Dictionary<int, LuaFunction>[] buttons = new Dictionary<int, LuaFunction>[IndexMax];
    LuaTable? m_luaTable;

    [LuaHide]
    public LuaBehaviour()
    {
        for (int i = 0; i < IndexMax; i++) buttons[i] = new();
    }

    protected override void Awake()
    {
        CallMethod("Awake", SceneObject);
        CallTable("Awake", SceneObject);
    }

    protected override void Start()
    {
        CallMethod("Start");
        CallTable("Start", this);
    }

    protected override void Update() => CallTable("Update");

    protected override void FixedUpdate() => CallTable("FixedUpdate");

    protected override void LateUpdate() => CallTable("LateUpdate");

    /// <summary>A tap on the own object.</summary>
    public void OnClick()
    {
        CallMethod("OnClick");
        CallTable("OnClick");
    }

    /// <summary>For binding to UI controls in templates: the named call gets go, the table call the own object.</summary>
    public void OnClickEvent(SceneObject go)
    {
        CallMethod("OnClick", go);
        CallTable("OnClick", SceneObject);
    }

    /// <summary>A press or release on the own object.</summary>
    public void OnPress(bool pressed)
    {
        CallMethod("OnPress", pressed);
        CallTable("OnPress");
    }

    public void OnPressEvent(SceneObject go)
    {
        CallMethod("OnPress", go);
        CallTable("OnPress", SceneObject);
    }

    void IPointerHandler.OnClick() => OnClick();
    void IPointerHandler.OnPress(bool isPressed) => OnPress(isPressed);

    /// <summary>Stores the text, the bundle the object came from (released with the object) and the script table.</summary>
    public void OnInit(string? bundlePath, string? text, LuaTable? lt)
    {
        data = text;
        this.bundlePath = bundlePath;
        Log.Warning("OnInit---->>>" + SceneObject.Name + " text:>" + text);
        m_luaTable = lt;
    }

    public void OnInit(string? bundlePath) => OnInit(bundlePath, null, null);

    public void OnInit(string? bundlePath, string? text) => OnInit(bundlePath, text, null);

    protected override void OnDestroy()
    {
        var name = SceneObject.Name;
        // At shutdown the script host may be closed before this object goes; then no script is left to tell.
        if (LuaManager?.getLuaState() is { IsDisposed: false })
            CallMethod("OnDestroy", SceneObject);
        if (!string.IsNullOrEmpty(bundlePath) && ResManager is { } resources)
            resources.DeleteABFullPath(resources.BuildPath(bundlePath));
        for (int kind = 0; kind < IndexMax; kind++) Clear(kind);
        m_luaTable = null;
        Util.ClearMemory();
        Log.Info("~" + name + " was destroy!");
    }

    void CallMethod(string function, params object?[] args) => Util.CallMethod(SceneObject.Name, function, args);

    void CallTable(string function, params object?[] args) => m_luaTable.CallTableMethod(function, args);
}

/*
 * Lets scripts attach functions to clicks, presses and drags of other objects. The public methods
 * pass a kind index to Add, Remove or Clear, which picks the map in buttons, keyed there by the
 * object's instance id. Add also puts a callback on the object's UIEventListener, which ends in
 * Fire and so in the script function. Remove and Clear dispose the functions they drop, and
 * OnDestroy clears all kinds.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

// Script handlers for the UI events of other objects: one per object and kind; a second one is refused.
public partial class LuaBehaviour
{
    public void AddClick(SceneObject? go, LuaFunction? func) => Add(IndexClick, go, func, null, false);
    public void AddClick(SceneObject? go, LuaFunction? func, LuaTable? lt) => Add(IndexClick, go, func, lt, true);
    public void RemoveClick(SceneObject? go) => Remove(IndexClick, go);
    public void ClearClick() => Clear(IndexClick);

    public void AddPress(SceneObject? go, LuaFunction? func) => Add(IndexPress, go, func, null, false);
    public void AddPress(SceneObject? go, LuaFunction? func, LuaTable? lt) => Add(IndexPress, go, func, lt, true);
    public void RemovePress(SceneObject? go) => Remove(IndexPress, go);
    public void ClearPress() => Clear(IndexPress);

    public void AddDragStart(SceneObject? go, LuaFunction? func) => Add(IndexDragStart, go, func, null, false);
    public void AddDragStart(SceneObject? go, LuaFunction? func, LuaTable? lt) => Add(IndexDragStart, go, func, lt, true);
    public void RemoveDragStart(SceneObject? go) => Remove(IndexDragStart, go);
    public void ClearDragStart() => Clear(IndexDragStart);

    public void AddDrag(SceneObject? go, LuaFunction? func) => Add(IndexDrag, go, func, null, false);
    public void AddDrag(SceneObject? go, LuaFunction? func, LuaTable? lt) => Add(IndexDrag, go, func, lt, true);
    public void RemoveDrag(SceneObject? go) => Remove(IndexDrag, go);
    public void ClearDrag() => Clear(IndexDrag);

    public void AddDragEnd(SceneObject? go, LuaFunction? func) => Add(IndexDragEnd, go, func, null, false);
    public void AddDragEnd(SceneObject? go, LuaFunction? func, LuaTable? lt) => Add(IndexDragEnd, go, func, lt, true);
    public void RemoveDragEnd(SceneObject? go) => Remove(IndexDragEnd, go);
    public void ClearDragEnd() => Clear(IndexDragEnd);

    void Add(int kind, SceneObject? go, LuaFunction? func, LuaTable? lt, bool withTable)
    {
        // A null object or function is ignored without an error.
        if (go == null || func == null) return;
        var map = buttons[kind];
        // Checked before anything changes, so a refused call leaves the first handler working. A
        // second press handler (kind 1) fails with "already has a Press handler".
        if (map.ContainsKey(go.InstanceId))
            throw new InvalidOperationException("'" + go.Name + "' already has a " + KindNames[kind] + " handler");
        // From here the map owns func: Remove or Clear disposes it, so the script's function must
        // not be expected to outlive them.
        map[go.InstanceId] = func;
        var listener = UIEventListener.Get(go);
        var table = withTable ? lt : null;
        // Plain assignment replaces the slot's callback, so one left behind by a removed handler
        // is gone after a new Add.
        switch (kind)
        {
            case IndexClick: listener.OnClick = target => Fire(func, table, target); break;
            case IndexPress: listener.OnPress = (target, pressed) => Fire(func, table, target, pressed); break;
            case IndexDragStart: listener.OnDragStart = target => Fire(func, table, target); break;
            case IndexDrag: listener.OnDrag = (target, delta) => Fire(func, table, target, delta); break;
            case IndexDragEnd: listener.OnDragEnd = target => Fire(func, table, target); break;
        }
    }

    /// <summary>Calls func(go, ...) or, when its table is still set, func(lt, go, ...); a released func is not called.</summary>
    static void Fire(LuaFunction func, LuaTable? lt, SceneObject go)
    {
        // Remove and Clear leave the callback on the listener; this test is what silences it
        // afterwards.
        if (func.IsDisposed) return;
        if (lt is { IsDisposed: false }) func.Invoke(lt, go);
        else func.Invoke(go);
    }

    /// <summary>
    /// As above with one more argument, the pressed flag or the drag delta, which comes last:
    /// func(lt, go, value) or func(go, value).
    /// </summary>
    static void Fire<T>(LuaFunction func, LuaTable? lt, SceneObject go, T value)
    {
        if (func.IsDisposed) return;
        if (lt is { IsDisposed: false }) func.Invoke(lt, go, value);
        else func.Invoke(go, value);
    }

    void Remove(int kind, SceneObject? go)
    {
        if (go == null) return;
        // An object without a handler of this kind is left alone; after removal its id is free for
        // a new Add.
        if (buttons[kind].Remove(go.InstanceId, out var func)) func.Dispose();
    }

    void Clear(int kind)
    {
        // Disposed before the map is emptied, since the map is what still leads to the functions.
        foreach (var func in buttons[kind].Values) func.Dispose();
        buttons[kind].Clear();
    }
}

using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Hands the animation events bound to <see cref="HandleEvent"/> to every registered script function.</summary>
[LuaBind]
public class AnimatorEventHandle : Behaviour
{
    readonly List<KeyValuePair<LuaFunction, LuaTable?>> handleEvents = new();

    [LuaHide]
    public AnimatorEventHandle() { }

    /// <summary>Adds lf with its table; for a function already there, replaces the table only when isReplace.</summary>
    public void SetHandleEventFun(LuaFunction lf, LuaTable? lt, bool isReplace)
    {
        var index = handleEvents.FindIndex(e => e.Key.RawEquals(lf));
        if (index < 0) handleEvents.Add(new(lf, lt));
        else if (isReplace) handleEvents[index] = new(handleEvents[index].Key, lt);
    }

    /// <summary>Calls lf(lt, eventName), or lf(eventName) without a table, for every entry in order.</summary>
    public void HandleEvent(string eventName)
    {
        foreach (var (lf, lt) in handleEvents.ToArray())
        {
            if (lf.IsDisposed) continue;
            if (lt is { IsDisposed: false }) lf.Invoke(lt, eventName);
            else lf.Invoke(eventName);
        }
    }

    public void ClearHandleEvents() => handleEvents.Clear();
}

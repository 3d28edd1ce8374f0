using System.Runtime.CompilerServices;

namespace Zendrel.Lua;

/// <summary>A native event as the scripts see it: <c>obj.Changed:Add(fn)</c>, <c>obj.Changed:Remove(fn)</c>.
/// One instance per target and event, so a handler added through one access is removed through another.</summary>
[LuaBind]
public sealed class LuaEvent
{
    static readonly ConditionalWeakTable<object, Dictionary<string, LuaEvent>> s_events = new();

    readonly object _target;
    readonly Action<object, Delegate> _add;
    readonly Action<object, Delegate> _remove;
    readonly Func<LuaFunction, Delegate> _create;
    readonly List<(LuaFunction Function, Delegate Handler)> _handlers = new();

    LuaEvent(object target, Action<object, Delegate> add, Action<object, Delegate> remove, Func<LuaFunction, Delegate> create)
    {
        _target = target;
        _add = add;
        _remove = remove;
        _create = create;
    }

    /// <summary>The event <paramref name="name"/> of <paramref name="target"/> (the declaring type for static events).</summary>
    [LuaHide]
    public static LuaEvent For(object target, string name, Action<object, Delegate> add, Action<object, Delegate> remove,
        Func<LuaFunction, Delegate> create)
    {
        var byName = s_events.GetOrCreateValue(target);
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var evt)) byName[name] = evt = new LuaEvent(target, add, remove, create);
            return evt;
        }
    }

    public int Count => _handlers.Count;

    public void Add(LuaFunction function)
    {
        var handler = _create(function);
        _add(_target, handler);
        _handlers.Add((function, handler));
    }

    /// <summary>Removes the handler added for the same script function; false when there is none.</summary>
    public bool Remove(LuaFunction function)
    {
        int index = _handlers.FindIndex(h => h.Function.RawEquals(function));
        function.Dispose();
        if (index < 0) return false;
        var (added, handler) = _handlers[index];
        _handlers.RemoveAt(index);
        _remove(_target, handler);
        added.Dispose();
        return true;
    }
}

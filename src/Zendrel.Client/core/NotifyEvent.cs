using Zendrel.Lua;

namespace Zendrel;

/// <summary>One registration with the notification centre: a script function (called with its sender table when
/// it has one) or a native action. The script function's reference is released when the event is collected.</summary>
[LuaBind]
public sealed class NotifyEvent
{
    string key = "";
    LuaTable? sender;
    LuaFunction? func;
    readonly Action<List<object?>?>? mNotifyAction;

    public NotifyEvent(string type, LuaTable? sender, LuaFunction? func)
    {
        key = type;
        this.sender = sender;
        this.func = func;
    }

    public NotifyEvent(string type, LuaTable? sender)
    {
        key = type;
        this.sender = sender;
    }

    [LuaHide]
    public NotifyEvent(string type, Action<List<object?>?> action)
    {
        key = type;
        mNotifyAction = action;
    }

    public string Type
    {
        get => key;
        set => key = value;
    }

    public LuaTable? Sender
    {
        get => sender;
        set => sender = value;
    }

    public LuaFunction? Func
    {
        get => func;
        set => func = value;
    }

    /// <summary>Calls the script function with (sender, args) or (args), then the native action with a copy of args
    /// (null when args is null).</summary>
    public void Event(object?[]? args)
    {
        if (func != null)
        {
            if (sender != null) func.Invoke(sender, args);
            else func.Invoke(args);
        }
        mNotifyAction?.Invoke(args == null ? null : [.. args]);
    }

    public override string ToString() => key + " [ " + (sender?.ToString() ?? "null") + " ] ";
}

using Zendrel.Lua;

namespace Zendrel;

/// <summary>The run's publish/subscribe hub: listeners registered under a name are called in registration
/// order when the name is posted. Main thread only.</summary>
[LuaBind]
public sealed class NotifacitionCenter
{
    readonly Dictionary<string, EventListenerDelegate?> notifications = [];

    NotifacitionCenter() { }

    /// <summary>The centre of the current run: a new run does not call into the scripts of the one before.</summary>
    public static NotifacitionCenter getInstance()
    {
        var run = ClientRun.Current;
        return run.Notifications ??= new NotifacitionCenter();
    }

    /// <summary>Registers a script listener, called with (sender, args) or, without a sender, (args). The returned
    /// listener is the handle for <see cref="removeObserver(string, EventListenerDelegate)"/>.</summary>
    public EventListenerDelegate registerObserver(string type, LuaTable? lt, LuaFunction? lf) =>
        Register(new NotifyEvent(type, lt, lf));

    public EventListenerDelegate registerObserver(string type, LuaFunction lf) => Register(new NotifyEvent(type, null, lf));

    [LuaHide]
    public EventListenerDelegate registerObserver(string type, Action<List<object?>?> action) =>
        Register(new NotifyEvent(type, action));

    /// <summary>Drops the last occurrence of <paramref name="listener"/> under <paramref name="key"/>; the entry stays.</summary>
    /// <exception cref="KeyNotFoundException">Nothing was ever registered under <paramref name="key"/>.</exception>
    public void removeObserver(string key, EventListenerDelegate listener)
    {
        if (!notifications.TryGetValue(key, out var chain))
            throw new KeyNotFoundException("no observers registered under " + key);
        notifications[key] = (EventListenerDelegate?)Delegate.Remove(chain, listener);
    }

    /// <summary>Drops every listener of <paramref name="key"/>; an unknown key is no error.</summary>
    public void removeObserver(string key) => notifications.Remove(key);

    public void removeAllObservers() => notifications.Clear();

    /// <summary>Calls the listeners of <paramref name="key"/> with <paramref name="args"/>; a failing listener stops the
    /// dispatch and its error reaches the caller as it is.</summary>
    public void postNotification(string key, params object?[]? args)
    {
        if (notifications.TryGetValue(key, out var chain)) chain?.Invoke(args);
    }

    /// <summary>Calls the listeners of the event's key with no arguments; a listener's failure is wrapped.</summary>
    public void postNotification(NotifyEvent evt)
    {
        if (!notifications.TryGetValue(evt.Type, out var chain) || chain == null) return;
        try
        {
            chain([]);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Error dispatching event" + evt.Type + ": " + e.Message + " " + e.StackTrace, e);
        }
    }

    EventListenerDelegate Register(NotifyEvent evt)
    {
        EventListenerDelegate listener = evt.Event;
        notifications.TryGetValue(evt.Type, out var chain);
        notifications[evt.Type] = chain + listener;
        return listener;
    }
}

namespace Zendrel.Engine;

/// <summary>A delayed or repeating call; cancel it to stop further calls.</summary>
public sealed class InvokeHandle
{
    internal InvokeHandle(Behaviour owner, Action action, double due, float interval)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
    }

    internal Behaviour Owner { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    internal float Interval { get; }

    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}

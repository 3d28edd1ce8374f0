namespace Zendrel;

/// <summary>A listener of the notification centre: takes the posted argument array.</summary>
public delegate void EventListenerDelegate(object?[]? args);

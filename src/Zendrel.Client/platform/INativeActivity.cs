namespace Zendrel;

/// <summary>
/// The app's native side as the bridge sees it: methods called by name with their arguments, in order. What it
/// sends back arrives as messages by method name with one text (<see cref="ActivityMessages"/>).
/// </summary>
public interface INativeActivity
{
    /// <summary>Calls the method named <paramref name="method"/>; its result, or null for none.</summary>
    /// <remarks>A method the activity does not know is logged and answers null.</remarks>
    object? Call(string method, object?[] args);
}

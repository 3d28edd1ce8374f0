using Zendrel.Engine;

namespace Zendrel;

/// <summary>How the native side answers: a message by method name with one text, handed to the bridge component
/// on the main thread between frames.</summary>
public static class ActivityMessages
{
    /// <summary>Queues the message for the next frame; any thread may call it.</summary>
    public static void Post(string method, string text)
    {
        ArgumentNullException.ThrowIfNull(method);
        MainThread.Post(() => JavaManager.Instance?.ReceiveMessage(method, text ?? ""));
    }
}

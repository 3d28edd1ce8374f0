namespace Zendrel.Engine.UI;

internal static class UICallbacks
{
    /// <summary>Calls each callback in turn (a copy, so a callback may change the list); a failing one is logged.</summary>
    public static void Invoke<T>(List<Action<T>> callbacks, T value, string owner)
    {
        foreach (var callback in callbacks.ToArray())
        {
            try { callback(value); }
            catch (Exception e) { Log.Error($"a callback of {owner} failed: {e.Message}", e); }
        }
    }

    public static void Invoke(List<Action> callbacks, string owner)
    {
        foreach (var callback in callbacks.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"a callback of {owner} failed: {e.Message}", e); }
        }
    }
}

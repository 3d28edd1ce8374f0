using Zendrel.Lua;

namespace Zendrel;

/// <summary>The push service's tag and alias calls for the scripts; the device registers through the bridge
/// (<see cref="JavaManager.AddPushReceiver"/>). Results are not reported back.</summary>
[LuaBind]
public static class PushService
{
    /// <summary>Replaces this device's tags.</summary>
    public static void setTags(string[] tags) => Bridge().PushSetTags(string.Join(",", tags ?? []));

    public static void cleanTags() => Bridge().PushSetTags("");

    public static void setAlias(string alias) => Bridge().PushSetAlias(alias ?? "");

    public static void deleteAlias() => Bridge().PushSetAlias("");

    static JavaManager Bridge() => JavaManager.Instance ?? throw new InvalidOperationException("no native bridge in this run");
}

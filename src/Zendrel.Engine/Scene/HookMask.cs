/*
 * Works out by reflection which Behaviour hooks a type overrides, one bit per hook. Of caches the
 * mask by type, and Behaviour's constructor stores it. Behaviour then skips any hook whose bit is
 * clear.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zendrel.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
}

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type.</summary>
internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var mask = Hooks.None;
        foreach (var hook in Enum.GetValues<Hooks>())
        {
            if (hook == Hooks.None) continue;
            // The enum name doubles as the method name, so a member spelled differently from its
            // Behaviour method never gets its bit set.
            var method = FindHook(type, hook.ToString());
            if (method != null && method.DeclaringType != typeof(Behaviour)) mask |= hook;
        }
        return mask;
    }

    private static MethodInfo? FindHook(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Checking the base definition skips a same-named method that hides the hook instead of
        // overriding it.
        return type.GetMethods(flags).FirstOrDefault(m => m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour));
    }
}

/*
 * Keys of the run's manager table, which must be the same at registration and lookup; the strings
 * do not always follow the constant names, as with Timer and "TimeManager".
 */
namespace Zendrel;

/// <summary>The names under which managers are registered with the facade.</summary>
public static class ManagerName
{
    public const string Lua = "LuaScriptMgr";
    /// <summary>
    /// Also names the scene object that Facade and Singleton look up.
    /// </summary>
    public const string Game = "GameManager";
    public const string Timer = "TimeManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
    public const string NetworkZ = "NetworkZManager";
    public const string NetworkF = "NetworkFManager";
    public const string NetworkG = "NetworkGManager";
}

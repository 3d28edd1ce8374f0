namespace Zendrel;

public static partial class Util
{
    /// <summary>Calls the script function module.func; null while no script host is registered.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var host = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        return host?.CallFunction(module + "." + func, args);
    }
}

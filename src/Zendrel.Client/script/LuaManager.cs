using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The script host (registered as "LuaScriptMgr"): owns the one VM, runs modules and makes the named calls.
/// Main thread only.</summary>
[LuaBind(Table = "Zendrel")]
public class LuaManager : Manager
{
    LuaVm? lua;
    LuaLoader? loader;
    LuaLooper? loop;

    [LuaHide]
    public LuaManager() { }

    /// <summary>The host component: the cached one, else the one found in the scene.</summary>
    public static LuaManager? Instance => ClientRun.Current.Found<LuaManager>();

    protected override void Awake()
    {
        var run = ClientRun.Current;
        var prepared = run.PreparedScriptVm;
        run.PreparedScriptVm = null;
        (loader, lua) = prepared?.Take() ?? PreparedScriptVm.Build();
        LuaRoutines.Register(lua, this);
    }

    /// <summary>Sets the search roots, starts the VM, runs the entry module "Main" and its function Main, then starts
    /// the per-frame driver.</summary>
    public void InitStart()
    {
        var vm = RequireVm();
        loader!.AddSearchRoot(Util.DataPath);
        loader.AddSearchRoot(Util.DataPath + "lua");
        vm.Start();
        vm.DoFile("Main");
        using (var main = GetFunction(vm, "Main") ?? throw new LuaScriptException(MissingFunction("Main")))
            main.Invoke();
        StartLooper(vm);
    }

    /// <summary>Runs the module <paramref name="filename"/> ("Logic/HallManager", or with ".lua"/".luac" to pick the file).</summary>
    public void DoFile(string filename) => RequireVm().DoFile(filename);

    /// <summary>Calls the script function with the dotted name: its results, or null when it returns nothing or is missing.</summary>
    public object?[]? CallFunction(string funcName, params object?[]? args)
    {
        var vm = RequireVm();
        if (vm.TryCall(funcName, args, out var results)) return results;
        Log.Warning(MissingFunction(funcName));
        return null;
    }

    /// <summary>As <see cref="CallFunction"/> with four typed arguments and no results, without boxing them.</summary>
    public void InvokeFunction<T1, T2, T3, T4>(string funcName, T1 a, T2 b, T3 c, T4 d)
    {
        if (!RequireVm().TryInvoke(funcName, a, b, c, d)) Log.Warning(MissingFunction(funcName));
    }

    public void LuaGC() => RequireVm().CollectGarbage();

    /// <summary>Removes the per-frame driver, stops the scripts' routines and disposes the VM; later calls fail.
    /// Called while a script runs (by a script), the host closes once that call has returned, on the next frame.</summary>
    public void Close()
    {
        if (lua is { IsRunning: true })
        {
            MainThread.Post(Close);
            return;
        }
        if (loop != null)
        {
            loop.Unbind();
            Destroy(loop);
            loop = null;
        }
        if (lua == null) return;
        StopAllCoroutines();
        lua.Dispose();
        lua = null;
        loader = null;
    }

    /// <summary>Adds the search root data folder + "/Lua/" + <paramref name="searchPath"/>.</summary>
    public void AddLuaSearchPath(string searchPath) => RequireLoader().AddSearchRoot(Util.DataPath + "/Lua/" + searchPath);

    public void RemoveLuaSearchPath(string searchPath) => RequireLoader().RemoveSearchRoot(Util.DataPath + "/Lua/" + searchPath);

    /// <summary>Stops every routine running on this component (the scripts' routines run here).</summary>
    public void StopAllCoroutineByLua() => StopAllCoroutines();

    public LuaVm? getLuaState() => lua;

    protected override void OnDestroy()
    {
        Close();
        ClientRun.Current.Forget(this);
    }

    void StartLooper(LuaVm vm)
    {
        loop ??= SceneObject.AddComponent<LuaLooper>();
        loop.Bind(vm);
    }

    static LuaFunction? GetFunction(LuaVm vm, string name)
    {
        var function = vm.GetFunction(name);
        if (function == null) Log.Warning(MissingFunction(name));
        return function;
    }

    static string MissingFunction(string name) => "Lua function " + name + " not exists";

    LuaVm RequireVm() => lua ?? throw new InvalidOperationException("the script VM is closed");

    LuaLoader RequireLoader() => loader ?? throw new InvalidOperationException("the script VM is closed");
}

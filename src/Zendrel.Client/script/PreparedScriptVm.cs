using Zendrel.Lua;
using Zendrel.Lua.Modules;

namespace Zendrel;

/// <summary>
/// The script host's VM with its loader, native modules and bindings, built on a pool thread before the frame that
/// creates the managers, which then takes it ready (<see cref="ClientRun.PreparedScriptVm"/>). One thread uses the
/// VM at a time: the builder, then the main thread once it has taken it.
/// </summary>
public sealed class PreparedScriptVm : IDisposable
{
    readonly Task<(LuaLoader Loader, LuaVm Vm)> _building;
    bool _taken;

    PreparedScriptVm() => _building = Task.Run(Build);

    /// <summary>Starts building a VM.</summary>
    public static PreparedScriptVm Start() => new();

    /// <summary>A new VM with the client's loader, the native modules and the bindings, on the calling thread.</summary>
    internal static (LuaLoader Loader, LuaVm Vm) Build()
    {
        var loader = new LuaLoader();
        var vm = new LuaVm(loader);
        try
        {
            NativeModules.Open(vm);
            vm.State.SetTop(0);
            LuaBindings.Register(vm);
        }
        catch
        {
            vm.Dispose();
            throw;
        }
        return (loader, vm);
    }

    /// <summary>Waits for the VM; the caller owns it from then on. A failed build is thrown here.</summary>
    internal (LuaLoader Loader, LuaVm Vm) Take()
    {
        _taken = true;
        return _building.GetAwaiter().GetResult();
    }

    /// <summary>Disposes the VM once built, unless it was taken.</summary>
    public void Dispose()
    {
        if (_taken) return;
        _taken = true;
        _building.ContinueWith(static built => built.Result.Vm.Dispose(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }
}

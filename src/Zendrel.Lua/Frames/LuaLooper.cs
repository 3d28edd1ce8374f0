using Zendrel.Engine;

namespace Zendrel.Lua;

/// <summary>The per-frame driver: forwards the engine's update, late-update and fixed-step hooks to the scripts'
/// UpdateBeat (delta time, unscaled delta time), LateUpdateBeat and FixedUpdateBeat (fixed delta time).</summary>
public sealed class LuaLooper : Behaviour
{
    LuaFunction? _update;
    LuaFunction? _lateUpdate;
    LuaFunction? _fixedUpdate;

    /// <summary>Binds the driver to a started VM.</summary>
    public void Bind(LuaVm vm)
    {
        if (!vm.IsStarted) throw new InvalidOperationException("the per-frame driver needs a started VM");
        Unbind();
        _update = Beat(vm, "UpdateBeat");
        _lateUpdate = Beat(vm, "LateUpdateBeat");
        _fixedUpdate = Beat(vm, "FixedUpdateBeat");
    }

    /// <summary>Releases the VM's functions; the driver forwards nothing until bound again.</summary>
    public void Unbind()
    {
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _fixedUpdate?.Dispose();
        _update = _lateUpdate = _fixedUpdate = null;
    }

    protected override void Update() => _update?.Invoke(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void LateUpdate() => _lateUpdate?.Invoke();

    protected override void FixedUpdate() => _fixedUpdate?.Invoke(Time.FixedDeltaTime);

    protected override void OnDestroy() => Unbind();

    static LuaFunction Beat(LuaVm vm, string name) =>
        vm.GetFunction(name + ".Fire") ?? throw new InvalidOperationException(name + " is missing from the VM");
}

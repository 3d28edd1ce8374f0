/*
 * Follows the life of the script VM: created at start-up or taken from one prepared ahead, reached
 * through LuaManager.Instance, and disposed with the game manager, with the run or by a script's
 * own Close. Destroy and a Close made from a script take effect at a later step, so those tests
 * step before checking. Script errors are also shown to leave the VM usable.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class HostLifecycleTests
{
    [Fact]
    public void Start_up_creates_the_vm_without_running_scripts_and_destroying_the_game_manager_closes_it()
    {
        using var client = new ClientHost();
        client.StartUp();
        var host = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        var vm = host.getLuaState()!;

        Assert.False(vm.IsStarted);
        Assert.Same(host, LuaManager.Instance);
        // The coroutine library is there as soon as the VM exists, while UpdateBeat is still nil
        // because scripts haven't been started.
        Assert.Equal(new object?[] { "function", null }, vm.DoString("return type(coroutine.start), UpdateBeat"));

        EngineObject.Destroy(client.GameManagerObject);
        client.Step();

        Assert.True(vm.IsDisposed);
        Assert.Null(host.getLuaState());
        Assert.Contains("~GameManager was destroyed", client.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_vm_built_ahead_is_the_one_start_up_takes_with_its_modules_and_bindings_in_place()
    {
        using var client = new ClientHost();
        var run = ClientRun.Current;
        var prepared = run.PreparedScriptVm = PreparedScriptVm.Start();

        client.StartUp();
        var vm = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.getLuaState()!;

        // Start-up empties the slot when it takes the VM; Take can still be called on the prepared
        // object and hands back the same VM.
        Assert.Null(run.PreparedScriptVm);
        Assert.Same(prepared.Take().Vm, vm);
        Assert.False(vm.IsStarted);
        Assert.Equal(new object?[] { "function", true, "function" },
            vm.DoString("return type(coroutine.start), Zendrel.LuaManager.Instance ~= nil, type(require('cjson').encode)"));
    }

    [Fact]
    public void A_vm_built_ahead_and_never_taken_is_disposed_with_its_run()
    {
        using var client = new ClientHost();
        var run = ClientRun.Current;
        var prepared = run.PreparedScriptVm = PreparedScriptVm.Start();

        run.Dispose();
        var vm = prepared.Take().Vm;

        // The VM may still be under construction when the run is disposed, so the wait allows up
        // to 30 seconds for it to be finished and disposed.
        Assert.True(SpinWait.SpinUntil(() => vm.IsDisposed, TimeSpan.FromSeconds(30)), "disposed once built");
    }

    [Fact]
    public void Instance_is_found_in_the_scene_and_forgotten_when_destroyed()
    {
        using var client = new ClientHost();
        Assert.Null(LuaManager.Instance);

        var first = client.GameManagerObject!.AddComponent<LuaManager>();
        Assert.Same(first, LuaManager.Instance);

        // Takes effect without a step, so the next lookup has to find the second manager instead
        // of a remembered first one.
        EngineObject.DestroyImmediate(first);
        var second = new SceneObject("Other").AddComponent<LuaManager>();

        Assert.Same(second, LuaManager.Instance);
        Assert.Throws<InvalidOperationException>(() => first.CallFunction("Main"));
    }

    [Fact]
    public void A_script_closing_the_host_closes_it_once_the_script_has_returned()
    {
        using var host = new ScriptHost();
        host.Start("UpdateBeat:Add(function() ticks = (ticks or 0) + 1 end)");
        var vm = host.Lua.getLuaState()!;

        // Close is called while the VM is still running this chunk; the return value arrives, and
        // disposal waits for the next step.
        Assert.Equal("still here", vm.DoString("Zendrel.LuaManager.Instance:Close() return 'still here'")![0]);
        Assert.False(vm.IsDisposed);
        host.Step();

        Assert.True(vm.IsDisposed);
        Assert.Null(host.Lua.getLuaState());
        Assert.Empty(host.Lines(LogKind.Error));
    }

    [Fact]
    public void A_script_error_in_a_module_leaves_the_host_working()
    {
        using var host = new ScriptHost();
        host.Start();
        // The error stands on the second line, which gives the 2 in the expected position.
        host.Write("Bad.lua", "local x = 1\nerror('module boom')");
        host.Write("Good.lua", "good = true");

        var error = Assert.Throws<LuaScriptException>(() => host.Lua.DoFile("Bad"));
        Assert.Contains("Bad.lua:2: module boom", error.Message);

        host.Lua.DoFile("Good");
        Assert.Equal(true, host.Lua.getLuaState()!.DoString("return good")![0]);
        // An empty stack means the failed load left no values behind.
        Assert.Equal(0, host.Lua.getLuaState()!.State.GetTop());
    }
}

/*
 * Checks that `Util.ClearMemory` collects both Lua and .NET garbage, and that it still works once
 * the script host is closed or absent. Lua garbage is measured by the state's live object count,
 * .NET garbage by weak references.
 */
using System.Runtime.CompilerServices;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class ClearMemoryTests
{
    [Fact]
    public void Clear_memory_collects_the_scripts_garbage_with_the_natives_it_held()
    {
        using var host = new ScriptHost();
        var vm = host.Lua.getLuaState()!;
        int held = vm.LiveObjectCount;
        // Stopping Lua's collector leaves the twenty dead tables' objects in place, so the count
        // below is still high when `ClearMemory` runs.
        vm.DoString("for i = 1, 20 do local t = Zendrel.Util.getHashtable() end collectgarbage('stop')");
        Assert.True(vm.LiveObjectCount >= held + 20);

        Util.ClearMemory();

        Assert.Equal(held, vm.LiveObjectCount);
    }

    /// <summary>
    /// Without inlining, the array's only strong reference ends with this call; inlined, it could
    /// stay alive in the test's own frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Garbage() => new(new byte[1024]);

    [Fact]
    public void Clear_memory_after_the_script_host_closed_and_without_one_still_collects_native_garbage_and_logs_no_error()
    {
        using var host = new ScriptHost();
        host.Lua.Close();
        var afterClose = Garbage();

        Util.ClearMemory();

        Assert.False(afterClose.IsAlive, "collected with the script host closed");
        using var run = ClientRun.Begin();
        Assert.Null(AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua));
        var withoutHost = Garbage();

        Util.ClearMemory();

        Assert.False(withoutHost.IsAlive, "collected with no script host");
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Error);
    }
}

using Zendrel.Client.Tests.Script;

namespace Zendrel.Tests.ScriptUtil;

public class ClearMemoryTests
{
    [Fact]
    public void Clear_memory_collects_the_scripts_garbage_with_the_natives_it_held()
    {
        using var host = new ScriptHost();
        var vm = host.Lua.getLuaState()!;
        int held = vm.LiveObjectCount;
        vm.DoString("for i = 1, 20 do local t = Zendrel.Util.getHashtable() end collectgarbage('stop')");
        Assert.True(vm.LiveObjectCount >= held + 20);

        Util.ClearMemory();

        Assert.Equal(held, vm.LiveObjectCount);
    }

    [Fact]
    public void Clear_memory_works_without_a_script_host_and_after_it_closed()
    {
        using var host = new ScriptHost();
        host.Lua.Close();

        Util.ClearMemory();
        ClientRun.Begin();
        Util.ClearMemory();
    }
}

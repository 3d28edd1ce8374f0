/*
 * Drives the worker and timer managers from Lua through the registered bindings. Each test makes
 * its own LuaVm, registers the bindings, defines a script function and invokes it with a C#
 * manager as argument.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public class WorkerScriptBindingTests
{
    [Fact]
    public void A_script_posts_an_extraction_and_its_callback_runs_on_the_main_thread()
    {
        using var rig = new WorkerRig();
        using var vm = new LuaVm();
        LuaBindings.Register(vm);
        var zip = ZipFixture.WriteArchive(rig.PathOf("hall.zip"), ("files.txt", ZipFixture.Text("list")));
        vm.DoString("""
            function post(th, zip, dir)
              th:AddEvent(Zendrel.ThreadEvent("UpdateExtract", { zip, dir, 5 }), function(data)
                result = data.evName .. ":" .. tostring(data.evParam)
              end)
            end
            """);

        vm.GetFunction("post")!.Invoke(rig.Manager, zip, rig.PathOf("data") + "/");
        Eventually.True(() => rig.Messages.Count == 1, "the extraction report");
        // The facade message has arrived, yet the script callback has not run. It waits for the
        // Step below, which shows that stepping the client is what runs it.
        Assert.Null(vm.DoString("return result")![0]);
        rig.Client.Step();

        // The 5 is the third parameter of the posted event, handed back as evParam.
        Assert.Equal("UpdateExtract:5", vm.DoString("return result")![0]);
        Assert.True(File.Exists(rig.PathOf("data/files.txt")));
    }

    [Fact]
    public void A_script_drives_the_timer()
    {
        using var client = new ClientHost();
        var timer = new SceneObject("timers").AddComponent<TimerManager>();
        using var vm = new LuaVm();
        LuaBindings.Register(vm);
        vm.DoString("function retime(tm) tm:StartTimer(2); tm:StopTimer(); tm.Interval = 3; return tm.Interval end");

        // The interval ends as 3 because the assignment comes after StartTimer(2), and the script
        // number returns as a double.
        var interval = vm.GetFunction("retime")!.Invoke<TimerManager, double>(timer);

        Assert.Equal(3.0, interval);
    }
}

namespace Zendrel.E2E.Tests;

/// <summary>The player as a process (also the published, natively compiled one) runs what the scripts reach by
/// reflection: components added and found by class name, a copy of an object whose components hold lists of values
/// and of texts, a message sent to a component by method name.</summary>
public class ScriptReflectionRunTests
{
    const string Probe = """

        local probe = SceneObject.New('reflection-probe')
        Util.AddComponent(probe, 'MJHandManager')
        Util.AddComponent(probe, 'AnimationLuaEvent')
        local copy = Util.CloneObject(probe, 'reflection-copy')
        Util.Log('copied ' .. copy.Name .. ': ' .. tostring(Util.GetComponent(copy, 'MJHandManager') ~= nil)
            .. ', ' .. tostring(Util.GetComponent(copy, 'AnimationLuaEvent') ~= nil))
        Util.SendMessage(copy, 'AniActionOne')

        """;

    [Fact]
    public void Scripts_add_components_by_name_copy_an_object_with_lists_and_send_a_message_by_method_name()
    {
        using var temp = new TempFolder();
        var content = DefaultRunTests.CopyContent(temp.File("content"));
        File.AppendAllText(Path.Combine(content, "hall", "lua", "Main.lua"), Probe);

        var run = PlayerRun.Start(["--headless", "--frames", DefaultRunTests.Frames, "--data", temp.File("data"), "--content", content], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.Error);
        DefaultRunTests.AssertInOrder(run.Output, ["copied reflection-copy: true, true", "HallManager.OnInitOK"]);
        // The handler ran in the copy: its list of functions was copied, empty.
        Assert.Contains("[Error] AnimationLuaEvent.AniActionOne on 'reflection-copy' failed: 'reflection-copy' has 0 event functions, handler 1 has none", run.Error);
    }
}

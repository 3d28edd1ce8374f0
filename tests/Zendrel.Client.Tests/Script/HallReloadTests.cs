/*
 * Runs HallReload against a hall with the Demo panel open and a separate folder acting as the new
 * build. Tests put changed files in the build folder, call Apply with relative paths, and compare
 * the names it returns with what happened to the panel, the data folder and the Lua globals.
 * Reopening takes frames, so a reopened panel is checked after stepping.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>A new build of hall files applied to the running hall: open panels closed and opened again, changed scripts
/// run again, the data folder brought up to date.</summary>
public sealed class HallReloadTests : IDisposable
{
    const string Script = "lua/Logic/DemoPanel.lua";
    const string Bundle = "Prefabs/DemoPanel.unity3d";

    readonly ResourceHost _host = new();
    readonly TempFolder _built = new();
    readonly HallReload _reload = new();

    /// <summary>
    /// The script has to run before the panel opens, since the panel's Awake comes from it; that
    /// first opening leaves awakened at 1. DemoPanel is copied into the build, while OtherPanel
    /// exists in the data folder alone.
    /// </summary>
    public HallReloadTests()
    {
        _host.Scripts.Start();
        _host.Scripts.Write(Script, Module("v1"));
        _host.Scripts.Lua.DoFile("Logic/DemoPanel");
        _host.WriteTemplateBundle("Prefabs/DemoPanel");
        _host.WriteTemplateBundle("Prefabs/OtherPanel");
        Directory.CreateDirectory(_built.File("Prefabs"));
        File.Copy(ResourceHost.DataPath + Bundle, _built.File(Bundle));
        _host.Panels.CreatePanel("Demo", false, false, null, null, "");
        _host.StepUntil(() => _host.Panels.GetPanel("Demo") != null);
    }

    public void Dispose()
    {
        _host.Dispose();
        _built.Dispose();
    }

    static string Module(string version) =>
        "DemoPanel = {} function DemoPanel.Awake(go) shown = '" + version + "' awakened = (awakened or 0) + 1 end";

    object? Global(string name) => _host.Scripts.Lua.getLuaState()!.DoString("return " + name)![0];

    void Build(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_built.File(path))!);
        File.WriteAllText(_built.File(path), text);
    }

    [Fact]
    public void A_changed_script_runs_again_and_the_open_panel_opens_again_under_its_root()
    {
        var before = _host.Panels.GetPanel("Demo")!;
        Build(Script, Module("v2"));

        var reopened = _reload.Apply(_built.Path, [Script]);
        // Comparing with before makes sure the wait ends on the new object and not on the one
        // being closed.
        _host.StepUntil(() => _host.Panels.GetPanel("Demo") is { IsDestroyed: false } again && again != before);

        Assert.Equal(["Demo"], reopened);
        Assert.True(before.IsDestroyed);
        Assert.Equal(("v2", 2L), (Global("shown"), Global("awakened")));
        Assert.Same(_host.GuiTwo.Transform, _host.Panels.GetPanel("Demo")!.Transform.Parent);
        Assert.Equal(Module("v2"), File.ReadAllText(ResourceHost.DataPath + Script));
    }

    [Fact]
    public void A_changed_bundle_opens_only_its_own_panel_again()
    {
        var before = _host.Panels.GetPanel("Demo")!;

        // OtherPanel isn't open, so the returned list is empty; its file is missing from the
        // build, so Apply deletes it from the data folder.
        Assert.Empty(_reload.Apply(_built.Path, ["Prefabs/OtherPanel.unity3d"]));
        Assert.False(before.IsDestroyed);
        Assert.False(File.Exists(ResourceHost.DataPath + "Prefabs/OtherPanel.unity3d"), "a file the build no longer has is removed");

        Assert.Equal(["Demo"], _reload.Apply(_built.Path, [Bundle]));
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void A_script_that_fails_leaves_its_panel_closed_until_the_next_reload()
    {
        // Level 0 keeps Lua from putting a file position in front of the message, so it can be
        // compared whole.
        Build(Script, "error('broken', 0)");

        var failure = Assert.Throws<LuaScriptException>(() => _reload.Apply(_built.Path, [Script]));
        _host.Step(3);
        Assert.Equal("broken", failure.Message);
        Assert.Null(_host.Panels.GetPanel("Demo"));

        Build(Script, Module("v3"));
        // The panel is closed at this point, so its name in the result shows that the reload
        // remembered it from the failed attempt.
        Assert.Equal(["Demo"], _reload.Apply(_built.Path, [Script]));
        _host.StepUntil(() => _host.Panels.GetPanel("Demo") != null);
        Assert.Equal("v3", Global("shown"));
    }
}

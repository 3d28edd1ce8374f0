/*
 * Checks MyLuaBehaviour, which calls the module named in OnInit instead of one named after its
 * object, and waits for explicit calls such as MyAwake before it does so. OnInit also hands it a
 * bundle, from which LoadAsset reads and which is unloaded when the object is destroyed. Click
 * handlers are kept under the object's name.
 */
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public class MyLuaBehaviourTests
{
    const string Module = """
        Mini = {}
        function Mini.Awake(go) note("Awake " .. name(go)) end
        function Mini.Start(...) note("Start#" .. select("#", ...)) end
        function Mini.OnClick(...) note("OnClick#" .. select("#", ...)) end
        function Clicked(go) note("clicked " .. go.Name) end
        """;

    /// <summary>
    /// Holds a template and a text, so that LoadAsset can be asked for a name that exists but is of
    /// the wrong kind.
    /// </summary>
    static AssetBundle Bundle() => AssetBundle.LoadFromMemory(new BundleWriter("Mini")
        .Add("Mini", AssetKind.Template, "Mini.json", """{ "name": "Mini" }""")
        .Add("Note", AssetKind.Text, "note.txt", "x").ToArray());

    [Fact]
    public void Named_calls_go_to_the_configured_module_only_when_the_scripts_ask_or_a_tap_comes()
    {
        using var scripts = new ComponentScripts(Module);
        var behaviour = new SceneObject("Other").AddComponent<MyLuaBehaviour>();
        behaviour.OnInit("Mini", Bundle(), "text");
        scripts.Step(2);
        // Two frames have passed and the module has heard nothing, so the engine's own start of
        // the component does not reach the scripts.
        Assert.Empty(scripts.Calls);

        behaviour.MyAwake();
        behaviour.MyStart();
        behaviour.OnClick();
        behaviour.OnClickEvent(behaviour.SceneObject);

        Assert.Equal(["Awake Other", "Start#0", "OnClick#0", "OnClick#1"], scripts.Calls);
        Assert.Contains("OnInit---->>>Other text:>text", scripts.Host.Lines(LogKind.Warning));
    }

    [Fact]
    public void LoadAsset_gives_only_templates_and_destroying_the_object_frees_its_bundle()
    {
        using var scripts = new ComponentScripts(Module);
        var bundle = Bundle();
        var behaviour = new SceneObject("Other").AddComponent<MyLuaBehaviour>();
        // Before OnInit there is no bundle to look in, and the answer is null rather than an
        // exception.
        Assert.Null(behaviour.LoadAsset("Mini"));
        behaviour.OnInit("Mini", bundle, null);

        Assert.NotNull(behaviour.LoadAsset("Mini"));
        Assert.Null(behaviour.LoadAsset("Note"));
        EngineObject.Destroy(behaviour.SceneObject);
        scripts.Step();
        Assert.True(bundle.IsUnloaded);
        Assert.Contains("~Other was destroy!", scripts.Host.Lines(LogKind.Info));
    }

    [Fact]
    public void Click_handlers_are_keyed_by_name_so_a_second_object_of_the_same_name_is_refused()
    {
        using var scripts = new ComponentScripts(Module);
        var behaviour = new SceneObject("Other").AddComponent<MyLuaBehaviour>();
        var button = scripts.Button();
        behaviour.AddClick(button, scripts.Function("Clicked"));

        // A different object, but its name is also "Button", so it meets the entry of the first
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => behaviour.AddClick(new SceneObject("Button"), scripts.Function("Clicked")));
        scripts.Click();
        behaviour.ClearClick();
        // After ClearClick the tap finds no handler, so only the first tap is in the list.
        scripts.Click();

        Assert.Equal(["clicked Button"], scripts.Calls);
    }
}

/*
 * Drives the panel manager, directly and from Lua scripts, in a resource host that writes template
 * bundles to disk. Creation spans several frames, so the tests make the call, record which loading
 * screens are up at that moment, step until the panel or the callback shows up, then check parent,
 * layer, bundle path and screens. CreatePanel is covered for single panels and CreateGamePanel for
 * lists of entries, including an empty list and a missing bundle.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public class PanelManagerTests
{
    static LuaVm StartScripts(ResourceHost host, string moduleCode = "")
    {
        // The list and its recording function come before the test's own module code, so that code
        // can already refer to them.
        host.Scripts.Start(moduleCode: "made = {}\nfunction Made(go) made[#made + 1] = go.Name end\n" + moduleCode);
        return host.Scripts.Lua.getLuaState()!;
    }

    /// <summary>
    /// Joins the recorded names with commas; before the callback has run this is an empty string,
    /// which is what the StepUntil conditions on it wait to change.
    /// </summary>
    static string? Made(LuaVm vm) => vm.DoString("return table.concat(made, ',')")![0] as string;

    [Fact]
    public void Panel_Shop_is_made_from_its_bundle_under_the_first_root_found_and_closed()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Prefabs/ShopPanel");
        var vm = StartScripts(host);

        vm.DoString("""Zendrel.LuaHelper.GetPanelManager():CreatePanel("Shop", true, true, Made, { kind = "shop" }, "")""");
        // Read before the first step, while the panel is still loading; the screens change once it
        // is done.
        var whileLoading = host.Screens;
        host.StepUntil(() => host.Panels.GetPanel("Shop") != null);
        host.Step(2);

        var shop = host.Panels.GetPanel("Shop")!;
        Assert.Equal("ShopPanel", Made(vm));
        Assert.Same(host.GuiOne.Transform, shop.Transform.Parent);
        // With an empty layer name the panel ends up on layer 3.
        Assert.Equal(3, shop.Layer);
        Assert.Equal("Prefabs/ShopPanel", shop.GetComponent<LuaBehaviour>()!.bundlePath);
        Assert.Same(shop.Transform, host.Panels.GetPanelTransform("Shop"));
        Assert.Equal(1f, host.Panels.panelProgress);
        Assert.Equal((true, false, false, LoadingProgressType.Panel), whileLoading);
        Assert.Equal((false, false, false, LoadingProgressType.None), host.Screens);
        Assert.Contains("CreatePanel " + ResourceHost.DataPath + "Prefabs/ShopPanel.unity3d", host.Lines(LogKind.Info));

        vm.DoString("""Zendrel.LuaHelper.GetPanelManager():ClosePanel("Shop")""");
        host.Step();
        Assert.Null(host.Panels.GetPanel("Shop"));
        Assert.True(shop.IsDestroyed);
        Assert.Contains("~ShopPanel was destroy!", host.Lines(LogKind.Info));
    }

    [Fact]
    public void A_panel_without_progress_goes_under_the_second_root_on_the_named_layer_and_shows_only_the_tips()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Prefabs/RulePanel");

        // With both flags false the panel goes under the second root and the tips screen shows;
        // the Shop panel, with both true, got the first root and the loading screen.
        host.Panels.CreatePanel("Rule", false, false, null, null, "UI");
        var whileLoading = host.Screens;
        host.StepUntil(() => host.Panels.GetPanel("Rule") != null);
        host.Step(2);

        var rule = host.Panels.GetPanel("Rule")!;
        Assert.Same(host.GuiTwo.Transform, rule.Transform.Parent);
        Assert.Equal(LayerMask.NameToLayer("UI"), rule.Layer);
        Assert.Equal((false, false, true), (whileLoading.Loading, whileLoading.GameLoading, whileLoading.Tips));
        Assert.False(host.Screens.Tips);
    }

    [Fact]
    public void Closing_or_getting_a_panel_that_does_not_exist_does_no_harm()
    {
        using var host = new ResourceHost();

        host.Panels.ClosePanel("Nothing");

        Assert.Null(host.Panels.GetPanel("Nothing"));
        // Asking for the transform of a missing panel throws, while ClosePanel and GetPanel accept
        // the unknown name.
        Assert.Throws<InvalidOperationException>(() => host.Panels.GetPanelTransform("Nothing"));
    }

    static void WriteGamePanels(ResourceHost host, int gameID)
    {
        // Table carries the child path Top/Left, so an entry that depends on it has a place to
        // hang.
        host.WriteTemplateBundle($"Game_{gameID}/Prefabs/Table",
            ResourceHost.Template("Table", """{ "name": "Top", "children": [ { "name": "Left" } ] }"""));
        host.WriteTemplateBundle($"Game_{gameID}/Prefabs/Seat");
        host.WriteTemplateBundle($"Game_{gameID}/Prefabs/Chat");
    }

    /// <summary>
    /// Here depend is a path inside the first entry's panel: Seat goes under Top/Left, and the
    /// empty string puts Chat directly under the panel.
    /// </summary>
    const string ThreeEntries = """{ l = 3, data = { { name = "Table" }, { name = "Seat", depend = "Top/Left" }, { name = "Chat", depend = "" } } }""";

    [Fact]
    public void A_game_list_of_three_nests_its_entries_by_depend_and_hands_over_the_last_copy()
    {
        using var host = new ResourceHost();
        WriteGamePanels(host, 9);
        var vm = StartScripts(host);

        vm.DoString($"Zendrel.LuaHelper.GetPanelManager():CreateGamePanel(9, true, Made, {{}}, {ThreeEntries})");
        var whileLoading = host.Screens;
        host.StepUntil(() => Made(vm) != "");
        host.Step(2);

        var panel = SceneObject.Find("TablePanel")!;
        Assert.Equal("Chat", Made(vm));
        // Seat's parents going up are Left, Top and the panel, hence three Parent steps.
        Assert.Same(panel.Transform, panel.Transform.Find("Top/Left/Seat")!.Parent!.Parent!.Parent);
        Assert.Same(panel.Transform, panel.Transform.Find("Chat")!.Parent);
        // The script component sits on the first entry's panel yet carries the bundle path of the
        // last entry.
        Assert.Equal("Game_9/Prefabs/Chat", panel.GetComponent<LuaBehaviour>()!.bundlePath);
        Assert.Equal(["Game_9/Prefabs/Table", "Game_9/Prefabs/Seat", "Game_9/Prefabs/Chat"], host.Games.LoadedResList);
        Assert.NotNull(host.Resources.GetAssetBundle(ResourceHost.DataPath + "Game_9/Prefabs/Seat.unity3d"));
        Assert.Equal((false, true, false, LoadingProgressType.GameLoading), whileLoading);
        Assert.Equal((false, false, false, LoadingProgressType.None), host.Screens);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(534, true)]
    public void A_game_list_of_one_makes_the_panel_itself_and_game_534_keeps_its_loading_screen(int gameID, bool keepsLoading)
    {
        using var host = new ResourceHost();
        WriteGamePanels(host, gameID);
        var vm = StartScripts(host);

        // With two dollar signs, doubled braces insert gameID and single ones stay as Lua tables.
        // The count l is a string here, so it must be accepted as text as well as a number.
        vm.DoString($$"""Zendrel.LuaHelper.GetPanelManager():CreateGamePanel({{gameID}}, true, Made, {}, { l = "1", data = { { name = "Table" } } })""");
        host.StepUntil(() => Made(vm) != "");
        host.Step(3);

        Assert.Equal("TablePanel", Made(vm));
        Assert.NotNull(SceneObject.Find("TablePanel")!.GetComponent<LuaBehaviour>());
        Assert.Equal(keepsLoading, host.Screens.GameLoading);
    }

    [Fact]
    public void A_game_list_of_none_builds_and_calls_nothing_and_leaves_the_loading_screen()
    {
        using var host = new ResourceHost();
        var vm = StartScripts(host);

        vm.DoString("""Zendrel.LuaHelper.GetPanelManager():CreateGamePanel(9, true, Made, {}, { l = 0, data = {} })""");
        host.Step(5);

        Assert.Equal("", Made(vm));
        Assert.Equal((false, true, false, LoadingProgressType.GameLoading), host.Screens);
    }

    [Fact]
    public void A_missing_game_bundle_stops_the_build_with_an_error_naming_it()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Game_9/Prefabs/Table");
        var vm = StartScripts(host);

        vm.DoString($"Zendrel.LuaHelper.GetPanelManager():CreateGamePanel(9, true, Made, {{}}, {ThreeEntries})");
        // Seat has no bundle, so the callback that StepUntil would wait for does not come; a fixed
        // 30 frames are run instead.
        host.Step(30);

        Assert.Equal("", Made(vm));
        Assert.Contains(host.Lines(LogKind.Error), line => line.Contains("Game_9/Prefabs/Seat.unity3d"));
        Assert.True(host.Screens.GameLoading);
    }
}

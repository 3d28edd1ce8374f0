/*
 * Checks the components that connect UI controls to scripts and callbacks: input hooks, scroll
 * dragging, pages, a length limit, Chinese numerals and fonts. Tests build their controls from a
 * JSON template or by hand in a ScriptUIScene, act through typing, the pointer or direct values,
 * and read the outcome from Lua globals, the log or the components. Pointer and key input is
 * followed by a step, since the controls answer it during a frame.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class UIAdapterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own scene and VM and no
    /// Lua global carries over.
    /// </summary>
    readonly ScriptUIScene _s = new();

    public void Dispose() => _s.Dispose();

    UIScene Scene => _s.Scene;

    /// <summary>
    /// The input is selected first so that Enter goes to it, and the key is released again so that
    /// a later Submit counts as a new press.
    /// </summary>
    void Submit(UIInput input)
    {
        input.IsSelected = true;
        Scene.Input.Press(Key.Enter);
        Scene.Step();
        Scene.Input.Release(Key.Enter);
        Scene.Step();
    }

    [Fact]
    public void Each_script_hook_adds_one_more_call_and_a_destroyed_adapter_calls_nothing()
    {
        var obj = _s.Build("""{ "name": "Sign", "components": [ {"type": "UITexture"}, {"type": "UIInput"}, {"type": "UIInputEvent"} ] }""");
        var input = obj.GetComponent<UIInput>()!;
        _s.Run("""
            submits, changes = 0, 0
            arg:SetLuaTable({})
            arg:SetLuaOnSubmit(function() submits = submits + 1 end)
            arg:SetLuaOnSubmit(function() submits = submits + 1 end)
            arg:SetLuaOnChange(function() changes = changes + 1 end)
            """, obj.GetComponent<UIInputEvent>());

        Scene.Type(input, "ab");
        Submit(input);
        _s.Run("arg:InputSign()", obj.GetComponent<UIInputEvent>());

        // A single Enter runs both submit hooks, giving 2. The other 2 comes from one change hook
        // that ran for "a" and again for "ab".
        Assert.Equal(2L, _s.Global("submits"));
        Assert.Equal(2L, _s.Global("changes"));
        // The log texts are compared whole, so the double space and the spelling have to match
        // what is logged.
        Assert.Equal(2, Scene.Lines(LogKind.Info).Count(l => l == "SignInput  AddSubmitEvent"));
        Assert.Contains("SignInput  AddChangetEvent", Scene.Lines(LogKind.Info));
        Assert.Contains("_sign==>ab", Scene.Lines(LogKind.Info));

        // The immediate form removes the adapter before the next lines use the input. Had its
        // hooks stayed, "abc" would bring changes to 3 and Enter would bring submits to 4.
        EngineObject.DestroyImmediate(obj.GetComponent<UIInputEvent>()!);
        input.Value = "abc";
        Submit(input);
        Assert.Equal(2L, _s.Global("submits"));
        Assert.Equal(2L, _s.Global("changes"));
    }

    [Fact]
    public void The_target_shows_while_the_scroll_view_is_dragged()
    {
        // The content is 900 high in a view of 300, so there is something to scroll, and the hint
        // starts inactive so that its appearance can be seen.
        var root = _s.Build("""
            { "name": "List", "children": [
                { "name": "Hint", "active": false },
                { "name": "View", "components": [ {"type": "UIPanel", "clipping": true, "clipSize": [400, 300]}, {"type": "UITexture", "width": 400, "height": 300},
                    {"type": "UICollider"}, {"type": "UIScrollView", "content": {"node": "View/Content"}},
                    {"type": "UIScrollViewEvent", "mTarget": {"node": "Hint"}} ],
                  "children": [ { "name": "Content", "components": [ {"type": "UITexture", "width": 400, "height": 900} ] } ] } ] }
            """);
        var hint = root.Transform.Find("Hint")!.SceneObject;
        var start = Scene.ScreenOf(root.Transform.Find("View")!.SceneObject);

        Scene.Input.MoveMouse(start);
        Scene.Step();
        Scene.Input.PressMouse();
        Scene.Step();
        // The press has had its own frame, so moving 60 pixels with the button still down reads as
        // a drag and not as a click.
        Scene.Input.MoveMouse(start + new Vector2(0, -60));
        Scene.Step();
        Assert.True(hint.ActiveSelf, "shown while dragging");

        Scene.Input.ReleaseMouse();
        Scene.Step();
        Assert.False(hint.ActiveSelf, "hidden when the drag ends");
    }

    [Fact]
    public void Pages_report_the_index_of_the_page_switched_on_and_nothing_when_switched_off()
    {
        // The placeholders are filled with Replace because string.Format would trip over the
        // braces of the JSON. The tabs stand 200 apart so that each can be clicked, and the shared
        // group switches the others off when one goes on.
        const string page = """{ "name": "P{0}", "position": [{1}, 0, 0], "components": [ {"type": "UITexture"}, {"type": "UIToggle", "group": 1}, {"type": "UIPage", "pageIndex": {0}, "myToggle": {"node": ""}} ] }""";
        var tabs = Enumerable.Range(0, 3).Select(i => _s.Build(page.Replace("{0}", i.ToString()).Replace("{1}", (i * 200).ToString()))).ToList();
        var reported = new List<int>();
        tabs[0].GetComponent<UIPage>()!.ShowPage_CallBack = reported.Add;
        tabs[1].GetComponent<UIPage>()!.ShowPage_CallBack = reported.Add;
        _s.Run("got = {}; arg.ShowPage_CallBack = function(i) got[#got + 1] = i end", tabs[2].GetComponent<UIPage>());

        Scene.Click(tabs[1]);
        Scene.Click(tabs[2]);
        Scene.Click(tabs[0]);

        // The clicks go to pages 1, 2 and 0, and page 2 reports to Lua, which leaves 1 and 0 here.
        // A report on switching off would add a second 1 when page 2 takes over.
        Assert.Equal([1, 0], reported);
        Assert.Equal("2", _s.Vm.DoString("return table.concat(got, ',')", "=r")![0]);
    }

    [Fact]
    public void Enabling_a_page_makes_it_the_toggles_only_change_callback()
    {
        var obj = new SceneObject("Tab");
        // The object stays inactive during the setup, so the page is enabled only once its toggle,
        // index and callback are in place.
        obj.SetActive(false);
        obj.Transform.SetParent(Scene.RootObject.Transform, false);
        obj.AddComponent<UITexture>();
        var toggle = obj.AddComponent<UIToggle>();
        bool earlier = false;
        toggle.OnChange.Add(_ => earlier = true);
        var page = obj.AddComponent<UIPage>();
        page.MyToggle = toggle;
        int? reported = null;
        page.PageIndex = 4;
        page.ShowPage_CallBack = i => reported = i;

        obj.SetActive(true);
        toggle.Value = true;

        Assert.Equal(4, reported);
        // The earlier handler was on the toggle before the page was enabled. It never ran, and one
        // entry remains, so enabling replaced the list instead of adding to it.
        Assert.False(earlier);
        Assert.Single(toggle.OnChange);
    }

    /// <summary>
    /// The limit counts characters and not bytes: seven Chinese characters are cut to six just as
    /// seven digits are, though each takes three bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("1234567", "123456")]
    [InlineData("一二三四五六七", "一二三四五六")]
    [InlineData("12345", "12345")]
    public void A_length_limited_input_refuses_the_seventh_character(string typed, string kept)
    {
        var obj = _s.Build("""{ "name": "Code", "components": [ {"type": "UITexture"}, {"type": "UIInput"}, {"type": "UIInputSet"} ] }""");

        Scene.Type(obj.GetComponent<UIInput>()!, typed);

        Assert.Equal(kept, obj.GetComponent<UIInput>()!.Value);
        Assert.Equal(kept, obj.GetComponent<UIInputSet>()!.mValue);
    }

    /// <summary>
    /// Text that is no number clears the label; it starts as "old", so an empty result shows that
    /// it was really written.
    /// </summary>
    [Theory]
    [InlineData("1234", "一千二百三十四")]
    [InlineData("abc", "")]
    public void The_typed_amount_is_shown_in_chinese_numerals(string typed, string shown)
    {
        var root = _s.Build("""
            { "name": "Coins", "children": [
                { "name": "Tips", "components": [ {"type": "Label", "text": "old"} ] },
                { "name": "Amount", "components": [ {"type": "UITexture"}, {"type": "UIInput"}, {"type": "InputValueToChinese", "labelTips": {"node": "Tips"}} ] } ] }
            """);

        Scene.Type(root.Transform.Find("Amount")!.SceneObject.GetComponent<UIInput>()!, typed);

        Assert.Equal(shown, root.Transform.Find("Tips")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Listed_labels_take_the_loading_font_when_created()
    {
        var font = new Font(TestFont.Bytes) { Name = "ry" };
        // The manager with its font has to exist before the panel is built, because the listed
        // labels take the font during the build.
        new SceneObject("Loading").AddComponent<LoadingManager>().RyFont = font;

        var root = _s.Build("""
            { "name": "Panel", "components": [ {"type": "UIFontInit", "initLabels": [ {"node": "A"}, {"node": "B"} ]} ],
              "children": [ { "name": "A", "components": [ {"type": "Label"} ] }, { "name": "B", "components": [ {"type": "Label"} ] },
                            { "name": "C", "components": [ {"type": "Label"} ] } ] }
            """);

        Label LabelOf(string n) => root.Transform.Find(n)!.SceneObject.GetComponent<Label>()!;
        Assert.Same(font, LabelOf("A").Font);
        Assert.Same(font, LabelOf("B").Font);
        // C is a child of the same panel but is not in initLabels, so it gets no font.
        Assert.Null(LabelOf("C").Font);
    }
}

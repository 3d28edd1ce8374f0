using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tests;

/// <summary>A label's text given without a string, copied labels, and labels switched off and on (their layouts handed
/// to other labels meanwhile): each draws exactly what a fresh label of its text draws.</summary>
public sealed class LabelTextTests
{
    static Label Make(UIFixture ui, string name, string text, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(ui.RootObject.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0, y, 0);
        var label = obj.AddComponent<Label>();
        (label.Text, label.FontSize) = (text, 28);
        return label;
    }

    /// <summary>The screen of fresh labels with these texts, one below the other. Its host becomes the current one
    /// while it lives: take the screen under test first.</summary>
    static byte[] Expected(params string[] texts)
    {
        using var fresh = new UIFixture(render: true);
        for (int i = 0; i < texts.Length; i++) Make(fresh, "label" + i, texts[i], 200 - i * 100);
        return fresh.Shot().Pixels;
    }

    [Fact]
    public void Text_given_as_characters_reads_back_and_draws_as_the_string_would()
    {
        using var ui = new UIFixture(render: true);
        var label = Make(ui, "label0", "1,280,000", 200);
        ui.Shot();
        Span<char> buffer = stackalloc char[16];
        Assert.True(1_280_345L.TryFormat(buffer, out int written, "N0", System.Globalization.CultureInfo.InvariantCulture));

        label.SetText(buffer[..written]);
        var shot = ui.Shot().Pixels;
        label.SetText("短");
        label.Text = "1,280,345";
        var again = ui.Shot().Pixels;

        Assert.Equal("1,280,345", label.Text);
        Assert.Same(label.Text, label.Text);
        Assert.Equal(Expected("1,280,345"), shot);
        Assert.Equal(shot, again);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_copy_of_a_drawn_label_draws_its_own_text()
    {
        using var ui = new UIFixture(render: true);
        var original = Make(ui, "label0", "原来的文字", 200);
        ui.Shot();

        var copy = EngineObject.Instantiate(original.SceneObject, ui.RootObject.Transform, false).GetComponent<Label>()!;
        copy.Transform.LocalPosition = new Vector3(0, 100, 0);
        copy.Text = "复制后改过的文字";

        var shot = ui.Shot().Pixels;
        Assert.Equal(Make(ui, "probe", "原来的文字", -300).PrintedSize, original.PrintedSize);
        Assert.Equal(Expected("原来的文字", "复制后改过的文字"), shot);
    }

    [Fact]
    public void Labels_switched_off_and_on_again_draw_their_own_text_after_others_took_their_layouts()
    {
        using var ui = new UIFixture(render: true);
        var a = Make(ui, "label0", "第一行 100", 200);
        var b = Make(ui, "label1", "第二行 2,000", 100);
        ui.Shot();
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);
        ui.Shot();
        // Laid out in the layouts the two gave up.
        var c = Make(ui, "label2", "新来的一行，长一些的文字", 0);
        var d = Make(ui, "label3", "短", -100);
        ui.Shot();

        a.SceneObject.SetActive(true);
        b.Text = "第二行 3,000";
        b.SceneObject.SetActive(true);

        var shot = ui.Shot().Pixels;
        Assert.Equal(["第一行 100", "第二行 3,000", "新来的一行，长一些的文字", "短"], new[] { a.Text, b.Text, c.Text, d.Text });
        Assert.Equal(Expected("第一行 100", "第二行 3,000", "新来的一行，长一些的文字", "短"), shot);
    }
}

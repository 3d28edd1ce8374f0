/*
 * Checks how `DynamicUILoad` stores fonts, textures and atlases by name, and how a label built
 * from a JSON template picks its font from there. The tests reach the registry through its static
 * `Instance` while a `UIScene` is alive, so fonts have to be added before the template is
 * instantiated.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public sealed class UIRegistryTests : IDisposable
{
    readonly UIScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Equal names and bytes still give distinct objects, so `Assert.Same` can tell which of two
    /// "ry" fonts the registry holds.
    /// </summary>
    static Font NewFont(string name) => new(TestFont.Bytes) { Name = name };

    [Fact]
    public void The_registry_keeps_the_last_object_of_a_name_ignores_absent_ones_and_clears()
    {
        var registry = DynamicUILoad.Instance!;
        var first = NewFont("ry");
        var second = NewFont("ry");
        var texture = new Texture2D(new Image(2, 2), "bg");
        var atlas = new Atlas("ui", new Texture2D(new Image(4, 4)), [new AtlasFrame("dot", new RectF(0, 0, 2, 2), default)]);

        registry.AddFont(first);
        registry.AddFont(second);
        registry.AddFont(null);
        registry.AddTexture(texture);
        registry.AddAtlas(atlas);

        Assert.Same(second, registry.GetFont("ry"));
        Assert.Same(texture, registry.GetTexture("bg"));
        Assert.Same(atlas, registry.GetAtlas("ui"));
        // "bg" is registered as a texture only, so a font lookup must not find it.
        Assert.Null(registry.GetFont("bg"));
        registry.Clear();
        Assert.Null(registry.GetFont("ry"));
        Assert.Null(registry.GetAtlas("ui"));
    }

    [Theory]
    [InlineData("ry", true)]
    [InlineData("other", false)]
    [InlineData("", false)]
    public void A_named_label_takes_the_registered_font_of_that_name(string resName, bool takesRegistered)
    {
        var registered = NewFont("ry");
        DynamicUILoad.Instance!.AddFont(registered);

        // With two dollar signs, single braces are literal JSON and only `{{resName}}` is filled
        // in.
        var json = $$"""
            { "name": "Title", "components": [ {"type": "Label", "text": "大厅"}, {"type": "SaveUIName", "mUIResName": "{{resName}}"} ] }
            """;
        var label = Template.Parse(json, "label").Instantiate().GetComponent<Label>()!;

        // The template names no font, so a name that is not registered, "other" or empty, leaves
        // the label's font null.
        Assert.Equal(takesRegistered ? registered : null, label.Font);
    }

    [Fact]
    public void A_label_with_a_font_before_creation_keeps_it()
    {
        DynamicUILoad.Instance!.AddFont(NewFont("ry"));
        var own = NewFont("own");

        var json = """{ "name": "Title", "components": [ {"type": "Label", "font": "own"}, {"type": "SaveUIName", "mUIResName": "ry"} ] }""";
        // `OneFont` resolves "own" while the template is built. The label then already has a font,
        // and the registered "ry" must not replace it.
        var label = Template.Parse(json, "label").Instantiate(null, new OneFont(own)).GetComponent<Label>()!;

        Assert.Same(own, label.Font);
    }

    sealed class OneFont(Font? font) : ITemplateAssets
    {
        public object? Find(string name, Type type) => font != null && name == font.Name ? font : null;
    }
}

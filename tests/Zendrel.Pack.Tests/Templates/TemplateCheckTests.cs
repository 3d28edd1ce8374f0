/*
 * Runs the same template JSON through the engine's parser and the packer's check and requires both
 * to agree. EngineReferences and PackerReferences each turn the JSON into a list of name, asset
 * kind and place, so equality covers content and order. Faulty templates must give equal messages,
 * sound ones and the demo templates equal lists. The last test looks into the packed schema
 * directly.
 */
using System.Text.Json;
using Zendrel.Engine;

namespace Zendrel.Pack.Tests;

/// <summary>The packer's template check, held against the engine's own reading of the same templates.</summary>
public sealed class TemplateCheckTests
{
    /// <summary>
    /// Both readers get this name and begin their messages with it, so the messages can be compared
    /// whole.
    /// </summary>
    const string Source = "T.template.json";

    public static TheoryData<string, string> Faulty => new()
    {
        { "root that is no object", "[1]" },
        { "node without a name", """{ "children": [] }""" },
        { "active that is no flag", """{ "name": "T", "active": "yes" }""" },
        { "layer that is no integer", """{ "name": "T", "layer": 1.5 }""" },
        { "position of two numbers", """{ "name": "T", "position": [1, 2] }""" },
        { "rotation as a text", """{ "name": "T", "rotation": "x" }""" },
        { "scale with a text in it", """{ "name": "T", "scale": [1, 2, "3"] }""" },
        { "components that are no array", """{ "name": "T", "components": {} }""" },
        { "children that are no array", """{ "name": "T", "children": 5 }""" },
        { "component without a type", """{ "name": "T", "components": [ { "text": "x" } ] }""" },
        { "unknown component type", """{ "name": "T", "children": [ { "name": "A" }, { "name": "B", "components": [ { "type": "NoSuchWidget" } ] } ] }""" },
        { "Transform as a component", """{ "name": "T", "components": [ { "type": "Transform" } ] }""" },
        { "unknown member", """{ "name": "T", "components": [ { "type": "Label", "colour": 1 } ] }""" },
        { "unknown member of a full type name", """{ "name": "T", "components": [ { "type": "Zendrel.Engine.UI.UITexture", "shine": 1 } ] }""" },
        // The whole tree is read before any member is looked at.
        { "tree fault after a member fault", """{ "name": "T", "children": [ { "name": "A", "components": [ { "type": "Label", "colour": 1 } ] }, { "name": "B", "layer": "x" } ] }""" },
        { "member fault in a deep child", """{ "name": "T", "children": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "UISprite", "Atlas": "a", "frame": 2 } ] } ] } ] }""" },
    };

    /// <summary>
    /// No expected text is written down: the engine's message is the expectation, so new wording in
    /// the engine has to be matched in the packer. Assert.Throws wants the exact exception type,
    /// TemplateException from one side and TemplateFault from the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_template_is_refused_in_the_engine_s_words(string fault, string json)
    {
        var engine = Assert.Throws<TemplateException>(() => EngineReferences(json));
        var packer = Assert.Throws<TemplateFault>(() => PackerReferences(json));
        Assert.Equal(engine.Message, packer.Message);
        Assert.StartsWith(Source + ": ", packer.Message);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// The cases hold no expected lists either; what the engine finds is the measure for the
    /// packer.
    /// </summary>
    public static TheoryData<string, string> Sound => new()
    {
        { "texture, material and font", """
            { "name": "T", "components": [ { "type": "UITexture", "mainTexture": "bg", "material": "glow" } ],
              "children": [ { "name": "L", "components": [ { "type": "Label", "text": "x", "font": "han", "color": "#ff0000" } ] } ] }
            """ },
        { "member names in any case, a member given twice", """
            { "name": "T", "components": [ { "type": "UITexture", "MAINTEXTURE": "a", "maintexture": "b" } ] }
            """ },
        { "names in an array member, node references skipped", """
            { "name": "T", "components": [ { "type": "MeshRenderer", "materials": ["m1", "m2", 3, ["nested"]] },
                                           { "type": "UIToggle", "checkmark": { "node": "" } } ] }
            """ },
        { "a text where an array of names goes", """{ "name": "T", "components": [ { "type": "Animator", "clips": "c" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Sound))]
    public void A_sound_template_names_the_assets_the_engine_finds(string what, string json)
    {
        Assert.Equal(EngineReferences(json), PackerReferences(json));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Every_demo_template_gives_the_engine_s_references()
    {
        var templates = Directory.EnumerateFiles(Path.Combine(Repository.Root, "content"), "*.template.json", SearchOption.AllDirectories).ToList();
        // With no files the loop would compare nothing and the test would pass, so an empty search
        // has to fail here.
        Assert.NotEmpty(templates);
        foreach (var file in templates)
        {
            var json = File.ReadAllText(file);
            var references = PackerReferences(json);
            Assert.Equal(EngineReferences(json), references);
        }
    }

    [Fact]
    public void Only_the_kinds_that_load_as_a_member_are_allowed()
    {
        // Reads the schema without any template: a member that holds plain text has a null Asset,
        // and an unknown component type gives null instead of an exception.
        var schema = ComponentSchemaFile.Packed;
        Assert.Equal([Engine.Bundles.AssetKind.Texture], schema.Find("UITexture")!.Members["mainTexture"].Kinds);
        Assert.Equal([Engine.Bundles.AssetKind.Font], schema.Find("Label")!.Members["Font"].Kinds);
        Assert.Null(schema.Find("Label")!.Members["text"].Asset);
        Assert.Null(schema.Find("NoSuchWidget"));
    }

    static List<(string, string, string)> EngineReferences(string json)
    {
        // Touching AppConst loads its assembly before the parse, so the component types declared
        // there are present in the process when the engine meets their names.
        _ = typeof(AppConst).Assembly;
        return Template.Parse(json, Source).FindAssetReferences().Select(r => (r.Name, r.Type.Name, r.Where)).ToList();
    }

    static List<(string, string, string)> PackerReferences(string json)
    {
        // The options let comments and trailing commas through, which JsonDocument refuses by
        // default. Elements can't be read once the document is disposed, so ToList has to finish
        // the search inside this method.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return TemplateCheck.FindAssetReferences(document.RootElement, Source, ComponentSchemaFile.Packed)
            .Select(r => (r.Name, r.Member.Asset!, r.Where)).ToList();
    }
}

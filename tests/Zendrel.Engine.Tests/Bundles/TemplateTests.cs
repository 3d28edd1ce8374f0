/*
 * Checks how JSON templates become scene objects with components, and what is reported when they
 * cannot. Card, Deck and Profile are small behaviours whose members cover the value kinds a
 * template can set: numbers, enums, colours, vectors, lists, node references and asset references.
 * Templates come either from an in-memory bundle, which lets asset names resolve, or straight from
 * Template.Parse where no asset has to be loaded. FindAssetReferences is tested separately, since
 * it reads the same JSON without creating objects.
 */
using System.Numerics;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class TemplateTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    public enum Suit { Hearts, Spades }

    /// <summary>
    /// The JSON names this type simply as "Card", although it is nested in the test class.
    /// </summary>
    public sealed class Card : Behaviour
    {
        public int Rank;
        public Suit Suit;
        public Color Tint;
        public Vector2 Size;
        public Quaternion Tilt = Quaternion.Identity;
        public List<string> Tags = [];
        public Card? Partner;
        public Transform? Anchor;
        public Material? Face;
        public string AwakeSaw = "";

        /// <summary>
        /// Records what was already set when Awake ran. Both ranks must be in place by then,
        /// including that of a partner declared later in the JSON.
        /// </summary>
        protected override void Awake() => AwakeSaw = $"{Rank} {Partner?.Rank}";
    }

    /// <summary>
    /// Node paths start at the template root: "B" and "A" find the siblings, and an empty path
    /// means the root itself. The data also mixes spellings: "rank" and "Rank" reach the same
    /// field, and Suit is given once by name and once by number.
    /// </summary>
    const string Pair = """
        {
          "name": "Pair", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "children": [
            { "name": "A", "components": [ { "type": "Card", "rank": 1, "suit": "spades", "tint": "#ff000080", "size": [2, 3],
                                            "tilt": [0, 0, 90], "tags": ["x", "y"], "partner": { "node": "B" }, "anchor": { "node": "" }, "face": "red" } ] },
            { "name": "B", "active": false, "components": [ { "type": "Card", "Rank": 2, "suit": 0, "partner": { "node": "A" } } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_sets_nodes_members_and_references_before_creation_hooks()
    {
        // A bundle is needed here because "face" names a material; the other members would not
        // need one.
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("Pair")
            .Add("Pair", AssetKind.Template, "Pair.json", Pair)
            .Add("red", AssetKind.Material, "red.json", """{ "color": "#ff0000" }""")
            .ToArray());
        var root = bundle.LoadAsset<Template>("Pair")!.Instantiate();
        var a = root.Transform.Find("A")!.SceneObject.GetComponent<Card>()!;
        var b = root.Transform.Find("B")!.SceneObject.GetComponent<Card>()!;

        Assert.Equal((3, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (root.Layer, root.Transform.LocalPosition, root.Transform.LocalScale));
        // Angles are compared to three decimals, because they pass through a quaternion and back.
        Assert.Equal(90, root.Transform.LocalEulerAngles.Y, 3);
        // The last two hex digits of "#ff000080" are alpha: 0x80 is 128.
        Assert.Equal((1, Suit.Spades, new Color(255, 0, 0, 128), new Vector2(2, 3)), (a.Rank, a.Suit, a.Tint, a.Size));
        Assert.Equal(90, Rotations.ToEuler(a.Tilt).Z, 3);
        Assert.Equal(["x", "y"], a.Tags);
        Assert.Same(b, a.Partner);
        Assert.Same(root.Transform, a.Anchor);
        Assert.Equal(Color.Red, a.Face!.Color);
        // The "2" comes from B, which follows A in the JSON. Nodes and members are therefore set
        // across the whole tree before the first Awake runs; a node-by-node build would have
        // recorded rank 0 for the partner.
        Assert.Equal("1 2", a.AwakeSaw);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row has one fault and the text that must describe it: unknown component type, wrong
    /// value type, unknown asset, unknown node, unknown member, and a node without a name.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "children": [ { "name": "ok" }, { "name": "bad", "components": [ { "type": "NoSuchThing" } ] } ] }""", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "T", "children": [ { "name": "c", "components": [ { "type": "Card", "rank": "high" } ] } ] }""", "member 'rank': expected a number")]
    [InlineData("""{ "name": "T", "children": [ { "name": "c", "components": [ { "type": "Card", "face": "missing" } ] } ] }""", "no asset named 'missing'")]
    [InlineData("""{ "name": "T", "children": [ { "name": "c", "components": [ { "type": "Card", "partner": { "node": "nope" } } ] } ] }""", "no node at path 'nope'")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Card", "shine": 1 } ] }""", "no settable public member 'shine'")]
    [InlineData("""{ "name": "T", "children": [ { "position": [0, 0] } ] }""", "a node needs a \"name\" text")]
    public void A_template_that_cannot_be_built_says_where_and_leaves_nothing_behind(string json, string fault)
    {
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("T").Add("T", AssetKind.Template, "T.json", json).ToArray(), "Prefabs/T.unity3d");
        var template = bundle.LoadAsset<Template>("T");
        // A fault may surface at either of two stages. If loading fails, LoadAsset returns null
        // and the message is the last log entry; otherwise Instantiate throws and the message is
        // in the exception.
        var error = template == null
            ? _test.LogSink.Entries.Last().Message
            : Assert.Throws<TemplateException>(() => template.Instantiate()).Message;
        // The name passed to LoadFromMemory must appear in the message, so the reader knows which
        // bundle to open.
        Assert.Contains("Prefabs/T.unity3d", error);
        Assert.Contains(fault, error);
        Assert.Null(SceneObject.Find("T"));
        // In the first row "ok" is valid and comes before the faulty "bad", so a build that
        // stopped halfway without cleaning up would leave it in the scene.
        Assert.Null(SceneObject.Find("ok"));
    }

    /// <summary>
    /// Engine components are set by the same rules as behaviours, through properties such as Size
    /// and with enum values given by name. No bundle is involved, as nothing refers to an asset.
    /// </summary>
    [Fact]
    public void Colliders_and_bodies_are_set_from_templates_too()
    {
        var template = Template.Parse("""
            { "name": "Die", "components": [
                { "type": "BoxCollider", "size": [1, 2, 3], "isTrigger": true },
                { "type": "Rigidbody", "mass": 2, "constraints": "FreezeRotation", "useGravity": false } ] }
            """, "die");
        var die = template.Instantiate();
        Assert.Equal((new Vector3(1, 2, 3), true), (die.GetComponent<BoxCollider>()!.Size, die.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal((2f, RigidbodyConstraints.FreezeRotation, false), (die.GetComponent<Rigidbody>()!.Mass, die.GetComponent<Rigidbody>()!.Constraints, die.GetComponent<Rigidbody>()!.UseGravity));
    }
    /// <summary>
    /// Covers the shapes a reference search must tell apart: an array of assets, a list of plain
    /// strings, a nullable enum and an asset held in a property.
    /// </summary>
    public sealed class Deck : Behaviour
    {
        public Material[] Faces = [];
        public List<string> Names = [];
        public Color Back;
        public Suit? Trump;
        public Mesh? Shape { get; set; }
    }

    /// <summary>
    /// The first two fields differ only in the case of one letter, so a lookup that ignored case
    /// could not choose between them.
    /// </summary>
    public sealed class Profile : Behaviour
    {
        public string openid = "";
        public string openID = "";
        public int Level;
    }

    /// <summary>
    /// An exact match decides between "openid" and "openID", while "level" still reaches Level
    /// because case is ignored when there is no exact match.
    /// </summary>
    [Fact]
    public void Members_that_differ_only_in_case_are_each_set_by_their_exact_name_and_others_in_any_case()
    {
        var profile = Template.Parse("""
            { "name": "P", "components": [ { "type": "Profile", "openid": "lower", "openID": "upper", "level": 3 } ] }
            """, "P.json").Instantiate().GetComponent<Profile>()!;

        Assert.Equal(("lower", "upper", 3), (profile.openid, profile.openID, profile.Level));
        // The schema must list both spellings as separate keys, or one of the two fields would be
        // missing from it.
        var schema = System.Text.Encoding.UTF8.GetString(ComponentSchema.Describe([typeof(Profile).Assembly]));
        Assert.Contains("\"openID\"", schema);
        Assert.Contains("\"openid\"", schema);
    }

    [Fact]
    public void AssetReferencesAreFoundWithoutBuilding()
    {
        // "red" appears in "faces" and again in "names", but the second is a list of strings and
        // must not be reported. Nothing called "red" exists here, so the search cannot depend on
        // loading it.
        var template = Template.Parse("""
            { "name": "Table", "components": [ { "type": "Deck", "faces": ["red", "blue"], "names": ["red"], "back": "#ffffff",
                                                 "trump": "hearts", "shape": "quad" } ],
              "children": [ { "name": "Seat", "components": [ { "type": "Card", "face": "red", "partner": { "node": "" } } ] } ] }
            """, "Table.json");

        var found = template.FindAssetReferences();

        // References come in document order, the root before its child, and repeats are kept:
        // "red" is listed once for Deck and once for Card.
        Assert.Equal(
            [("red", typeof(Material)), ("blue", typeof(Material)), ("quad", typeof(Mesh)), ("red", typeof(Material))],
            found.Select(r => (r.Name, r.Type)));
        // Where gives the path to the node, so that a bad name can be traced to its place in the
        // JSON.
        Assert.Contains("children[0] 'Seat'", found[3].Where);
        Assert.Null(SceneObject.Find("Table"));
    }

    [Fact]
    public void AssetReferencesRefuseAMemberTheComponentLacks()
    {
        var template = Template.Parse("""{ "name": "T", "components": [ { "type": "Deck", "colour": 1 } ] }""", "T.json");
        var e = Assert.Throws<TemplateException>(() => template.FindAssetReferences());
        // The whole message is pinned: source name, node, component index and type, then the
        // fault.
        Assert.Equal("T.json: root 'T' components[0] Deck: no settable public member 'colour'", e.Message);
    }
}

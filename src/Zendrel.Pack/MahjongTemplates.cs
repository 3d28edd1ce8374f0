using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json.Nodes;
using static Zendrel.Pack.MahjongClip;

namespace Zendrel.Pack;

/// <summary>
/// The table scene and the tile, as templates. The table holds its camera, the lit table with felt, rim and console,
/// the dice under "UI_3D/MJ_Table/Dicese", and the "MJHandManager" node with the rows tiles are laid in: discards
/// ("OutMjParent"), melds ("LanPaiParent"), flowers ("BuHuaParent", its left row spelled "Lelf..." as the table
/// looks it up) and the standing hand rows ("HandRows"), each row turned to face its seat.
/// </summary>
public static class MahjongTemplates
{
    /// <summary>Seats in the order Self, Right, Dm, Left: name in the rows, turn about y.</summary>
    static readonly (string Name, string Meld, float Turn)[] Seats = [("Self", "Self", 0), ("Right", "Right", 270), ("Dm", "Dm", 180), ("Left", "Lelf", 90)];

    /// <summary>Meld rows start 17 to the seat's right, 18 from the centre; flower rows 11 to its left, 15.3 out; standing rows 21 out.</summary>
    public const float MeldDepth = 18, MeldStart = 17, FlowerDepth = 15.3f, FlowerStart = -11, HandDepth = 21, HandStart = -13;

    public static readonly Vector3 CameraPosition = new(0, 47, -43), CameraTurn = new(49, 0, 0);

    public static JsonObject Node(string name, Vector3 position, Vector3? rotation = null, JsonArray? components = null, JsonArray? children = null, bool active = true)
    {
        var node = new JsonObject { ["name"] = name };
        if (!active) node["active"] = false;
        if (position != Vector3.Zero) node["position"] = Vec(position);
        if (rotation is { } turn && turn != Vector3.Zero) node["rotation"] = Vec(turn);
        if (components is { Count: > 0 }) node["components"] = components;
        if (children is { Count: > 0 }) node["children"] = children;
        return node;
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    public static JsonArray Model(string mesh, string material) =>
    [
        new JsonObject { ["type"] = "MeshFilter", ["mesh"] = mesh },
        new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterials"] = new JsonArray(material) },
    ];

    /// <summary>
    /// A tile: its body and, on top, its face, whose material's texture offset picks the face (see <see cref="MahjongFaces"/>);
    /// a box around it takes the clicks the scripts cast a ray for.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    public static JsonObject Tile(string name, bool active = true) =>
        Node(name, Vector3.Zero, active: active, components:
        [
            new JsonObject { ["type"] = "BoxCollider", ["size"] = new JsonArray(1.82, 1.1, 2.52) },
        ], children:
        [
            Node("Body", Vector3.Zero, components: Model("mj_tile_body", "mj_vertex")),
            Node("Face", Vector3.Zero, components: Model("mj_tile_face", "mj_face")),
        ]);

    /// <summary>A point <paramref name="depth"/> out on the seat's side and <paramref name="along"/> to its right.</summary>
    static Vector3 SeatPoint(float turn, float depth, float along, float height = 0)
    {
        var radians = turn * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(radians);
        // A turn of t about y takes +z to (sin t, 0, cos t) and +x to (cos t, 0, -sin t).
        var forward = new Vector3(sin, 0, cos);
        var right = new Vector3(cos, 0, -sin);
        var p = -forward * depth + right * along;
        return new Vector3(MathF.Round(p.X, 3), height, MathF.Round(p.Z, 3));
    }

    static JsonArray Rows(Func<(string Name, string Meld, float Turn), JsonObject> row) => [.. Seats.Select(s => (JsonNode)row(s))];

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    public static JsonObject Table()
    {
        var manager = new JsonObject
        {
            ["type"] = "MJHandManager",
            ["IsShowTestGUI"] = false,
            ["_handTemplates"] = new JsonArray("MJHand_Male", "MJHand_Female", "MJHandLeft_Male", "MJHandLeft_Female"),
        };
        var hands = Node("MJHandManager", Vector3.Zero, components: [manager], children:
        [
            Node("OutMjParent", Vector3.Zero, children: Rows(s => Node(s.Name + "OutParent", Vector3.Zero))),
            Node("LanPaiParent", Vector3.Zero, children: Rows(s => Node(s.Meld + "LanPaiParent", SeatPoint(s.Turn, MeldDepth, MeldStart), new Vector3(0, s.Turn, 0)))),
            Node("BuHuaParent", Vector3.Zero, children: Rows(s => Node(s.Meld + "BuHuaParent", SeatPoint(s.Turn, FlowerDepth, FlowerStart), new Vector3(0, s.Turn, 0)))),
            Node("HandRows", Vector3.Zero, children: Rows(s => Node(s.Name + "HandRow",
                SeatPoint(s.Turn, HandDepth, HandStart, MahjongModels.TileLength / 2 + MahjongModels.TableTop), new Vector3(0, s.Turn, 0)))),
            Tile("TestMJ", active: false),
        ]);
        var dice = Node("Dicese", new Vector3(0, MahjongModels.ConsoleTop, 0),
            components: [new JsonObject { ["type"] = "Animation", ["clip"] = "idle", ["clips"] = new JsonArray("idle"), ["playAutomatically"] = false }],
            children:
            [
                Node("joint1", new Vector3(-0.9f, MahjongModels.DieSize / 2, 0), children: [Node("dices01", Vector3.Zero, new Vector3(0, 0, 180), Model("mj_die", "mj_vertex"))]),
                Node("joint2", new Vector3(0.9f, MahjongModels.DieSize / 2, 0), children: [Node("dices02", Vector3.Zero, new Vector3(0, 0, 180), Model("mj_die", "mj_vertex"))]),
            ]);
        var table = Node("MJ_Table", Vector3.Zero, children:
        [
            Node("Felt", Vector3.Zero, components: Model("mj_felt", "mj_felt_cloth")),
            Node("Rim", Vector3.Zero, components: Model("mj_rim", "mj_vertex")),
            Node("Console", Vector3.Zero, components: Model("mj_console", "mj_vertex")),
            Node("Floor", Vector3.Zero, components: Model("mj_floor", "mj_vertex")),
            dice,
        ]);
        var camera = new JsonObject
        {
            ["type"] = "Camera", ["fieldOfView"] = 44, ["near"] = 1, ["far"] = 500, ["depth"] = -1, ["backgroundColor"] = "#0b0d16",
        };
        return Node("MJTable", Vector3.Zero, children:
        [
            Node("Camera3D", CameraPosition, CameraTurn, [camera]),
            Node("UI_3D", Vector3.Zero, children: [table]),
            hands,
        ]);
    }
}

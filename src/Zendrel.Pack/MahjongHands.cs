using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Zendrel.Pack;

/// <summary>
/// The animated hands and their clips. A hand's origin is where the table puts it for an action (beyond the seat's
/// edge, 12.5 above the tiles, +z towards the centre); its "arm" carries the palm and sleeve and is what the clips
/// move, from a rest pose out of sight to the places where the tiles are hung on and laid down. Attach points hang
/// under the palm, just below it and ahead of the fingers; the push-down points hang on "pushrow", which tips the hand's
/// standing tiles over onto their backs.
/// </summary>
public static class MahjongHands
{
    public static readonly Vector3 Rest = new(0, 16, -16), RestTurn = new(20, 0, 0);

    /// <summary>Where a held tile hangs below the palm.</summary>
    public static readonly Vector3 Grip = new(0, -0.95f, 3.3f);

    public static readonly int[] DiscardClips = [1, 2, 3, 4, 5, 7];
    public static readonly string[] MainClips =
        [.. DiscardClips.Select(n => "putcard0" + n), "pair", "buhua_01", "buhua_02", "wincard", "wincardpush", "button02"];

    public const string LeftClip = "wincardpush_left";

    /// <summary>The standing row the push-down expects (hand frame): tiles 2 apart ending 12.5 right of the hand, standing at depth 28.3.</summary>
    public static readonly Vector3 PushRow = new(12.5f, -13.05f, 28.85f);

    static (float, Vector3, Vector3) K(float time, Vector3 position, Vector3? rotation = null) => (time, position, rotation ?? Vector3.Zero);

    static (float, Vector3, Vector3) R(float time) => (time, Rest, RestTurn);

    /// <summary>The arm pose that puts <see cref="Grip"/> at <paramref name="point"/> with the palm flat.</summary>
    static Vector3 Holding(Vector3 point) => point - Grip;

    public static SortedDictionary<string, MahjongClip> Clips()
    {
        var clips = new SortedDictionary<string, MahjongClip>(StringComparer.Ordinal);

        // Discards lay the tile at (-5.7, -12.71, 42) from the hand (the table puts the hand 5.7 right of and 42 behind the slot).
        var slot = Holding(new Vector3(-5.7f, -12.71f, 42));
        clips["putcard01"] = Discard(slot, K(0.3f, slot + new Vector3(0, 4.2f, -5), new(-20, 0, 0)), 0.5f);
        clips["putcard02"] = Discard(slot, K(0.3f, slot + new Vector3(4.2f, 3.7f, -4.4f), new(-15, -20, 0)), 0.5f);
        clips["putcard03"] = Discard(slot, K(0.3f, slot + new Vector3(-3.8f, 3.2f, -3.9f), new(-15, 20, 10)), 0.5f);
        clips["putcard04"] = Discard(slot, K(0.25f, slot + new Vector3(0, 8.7f, -10.4f), new(-35, 0, 0)), 0.5f);
        clips["putcard05"] = new MahjongClip(0.9f)
            .Pose("arm", R(0), K(0.22f, slot + new Vector3(0, 4.7f, -3.4f), new(-10, 0, 0)), K(0.4f, slot), K(0.45f, slot),
                K(0.7f, slot + new Vector3(0, 4.2f, -4.4f), new(-10, 0, 0)), R(0.9f))
            .Event(0.4f, "PutOutXieZia").Event(0.4f, "PutOutMusic");
        clips["putcard07"] = new MahjongClip(1.1f)
            .Pose("arm", R(0), K(0.3f, slot + new Vector3(2.7f, 5.7f, -6.4f), new(-25, -15, 0)), K(0.45f, slot + new Vector3(0, 1.7f, -1.4f), new(-8, 0, 0)),
                K(0.6f, slot), K(0.64f, slot), K(0.8f, slot + new Vector3(0, 3.7f, -4.4f), new(-12, 0, 0)), R(1.1f))
            .Event(0.6f, "PutOutXieZia").Event(0.6f, "PutOutMusic").Event(0.62f, "Smoke");

        // Melds: the middle tile goes down 15 right of the hand at depth 29 (the own seat's meld row).
        var meld = Holding(new Vector3(15, -12.5f, 29));
        clips["pair"] = new MahjongClip(1.15f)
            .Pose("arm", R(0), K(0.3f, meld + new Vector3(-2, 2, -4.4f), new(-15, 0, 0)), K(0.6f, meld + new Vector3(0, 0.7f, -0.6f), new(-5, 0, 0)),
                K(0.72f, meld), K(0.78f, meld), R(1.15f))
            .Event(0.3f, "LanPaiGuaPai").Event(0.75f, "LanPaiXieZai");

        // Flowers: the tile goes down 22.5 right of the hand at depth 32.7 (the own seat's flower row).
        var flower = Holding(new Vector3(22.5f, -12.5f, 32.7f));
        clips["buhua_01"] = new MahjongClip(1.05f)
            .Pose("arm", R(0), K(0.3f, flower + new Vector3(0, 4, -3.9f), new(-20, 0, 0)), K(0.55f, flower), K(0.6f, flower),
                K(0.8f, flower + new Vector3(0, 3.5f, -3.5f), new(-10, 0, 0)), R(1.05f))
            .Event(0.56f, "OutHuaPaiXieZai");
        clips["buhua_02"] = new MahjongClip(1.05f)
            .Pose("arm", R(0), K(0.3f, flower + new Vector3(-4.5f, 3.5f, -2.9f), new(-15, -25, 0)), K(0.55f, flower), K(0.6f, flower),
                K(0.8f, flower + new Vector3(2, 3.5f, -3.5f), new(-10, 15, 0)), R(1.05f))
            .Event(0.56f, "OutHuaPaiXieZai");

        // The self-drawn winning tile: shown off, face to the table, then put down 17.5 right of the hand at depth 30.
        var win = Holding(new Vector3(17.5f, -12.5f, 30));
        clips["wincard"] = new MahjongClip(1.2f)
            .Pose("arm", R(0), K(0.35f, win + new Vector3(0, 7, -4.4f), new(-70, 0, 0)), K(0.5f, win + new Vector3(0, 7.4f, -4.2f), new(-75, 0, 0)),
                K(0.75f, win), K(0.82f, win), R(1.2f))
            .Event(0.45f, "ZiMoMaoYan").Event(0.78f, "ZiMoXieZai");

        // The push-down: the palm comes down behind the right end of the row and the row tips away, faces up.
        var behind = PushRow + new Vector3(2, 3.4f, -1.9f);
        clips["wincardpush"] = new MahjongClip(1.3f)
            .Pose("arm", R(0), K(0.35f, behind, new(-10, 0, -20)), K(0.45f, behind, new(-10, 0, -20)),
                K(0.9f, PushRow + new Vector3(2, 1.5f, 1.6f), new(0, 0, -10)), K(1f, PushRow + new Vector3(2, 1.5f, 1.6f)), R(1.3f))
            .Turn("pushrow", (0, Vector3.Zero), (0.45f, Vector3.Zero), (0.9f, new Vector3(90, 0, 0)))
            .Event(0.4f, "WinCardPush").Event(0.95f, "WinCardXieZai");

        // The dice: a finger presses the seat's button on the console, 4.1 from the centre.
        var button = new Vector3(-0.7f, -12.78f + 0.75f, 45.9f - 2.9f);
        clips["button02"] = new MahjongClip(0.9f)
            .Pose("arm", R(0), K(0.35f, button + new Vector3(0, 2.2f, -2.8f), new(-10, 0, 0)), K(0.5f, button, new(10, 0, 0)),
                K(0.56f, button, new(10, 0, 0)), R(0.9f))
            .Event(0.5f, "DicesAnimationPlay");

        clips[LeftClip] = new MahjongClip(1.3f)
            .Pose("arm", R(0), K(0.35f, new Vector3(-12.5f, -9.6f, 27), new(-10, 0, 20)), K(0.45f, new Vector3(-12.5f, -9.6f, 27), new(-10, 0, 20)),
                K(0.9f, new Vector3(-12.5f, -11.6f, 30.4f), new(0, 0, 10)), K(1f, new Vector3(-12.5f, -11.6f, 30.4f)), R(1.3f));

        clips["idle"] = Dice();
        return clips;
    }

    static MahjongClip Discard(Vector3 slot, (float, Vector3, Vector3) approach, float release) =>
        new MahjongClip(1f)
            .Pose("arm", R(0), approach, K(release, slot), K(release + 0.04f, slot),
                K(release + 0.22f, slot + new Vector3(0, 3.7f, -4.4f), new(-10, 0, 0)), R(1f))
            .Event(release, "PutOutXieZia").Event(release, "PutOutMusic");

    /// <summary>The dice hop and tumble, each joint coming back to rest unturned so the die shows the face it was given.</summary>
    static MahjongClip Dice()
    {
        var clip = new MahjongClip(0.8f);
        foreach (var (joint, side) in ((string, float)[])[("joint1", -1), ("joint2", 1)])
        {
            var rest = new Vector3(side * 0.9f, MahjongModels.DieSize / 2, 0);
            clip.Pose(joint,
                K(0, rest),
                K(0.2f, rest + new Vector3(side * 0.8f, 3.2f, -0.6f * side), new(100, 60 * side, 0)),
                K(0.4f, rest + new Vector3(side * 0.5f, 0.2f, 0.5f * side), new(200, 120 * side, 90)),
                K(0.55f, rest + new Vector3(side * 0.2f, 1.1f, 0.2f * side), new(290, 200 * side, 180)),
                K(0.8f, rest, new(360, 360, 360)));
        }
        return clip;
    }

    /// <summary>A main hand (discards, melds, flowers, the self-drawn tile, push-down, dice) of one gender flag.</summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    public static JsonObject MainHand(bool male)
    {
        var points = new JsonArray();
        foreach (var n in DiscardClips) points.Add(MahjongTemplates.Node("putcard0" + n, Grip));
        for (var set = 0; set <= 2; set++)
        for (var k = 0; k <= 2; k++)
            points.Add(MahjongTemplates.Node("pair" + set + "_" + k, set == 0 ? new Vector3(2 * (k - 2), 0.1f, 4.6f) : Grip + new Vector3(2 * (k - 1), 0, 0)));
        for (var k = 0; k <= 3; k++) points.Add(MahjongTemplates.Node("gang1_" + k, Grip + new Vector3(2 * (k - 2), 0, 0)));
        points.Add(MahjongTemplates.Node("wincard", Grip));
        var push = new JsonArray();
        for (var k = 0; k <= 13; k++) push.Add(MahjongTemplates.Node("wincardpush" + k, new Vector3(-2 * k, 1.3f, -0.55f), new Vector3(90, 0, 0)));
        return Hand(male ? "MJHand_Male" : "MJHand_Female", male, right: true, MainClips, points,
            MahjongTemplates.Node("pushrow", PushRow, children: push));
    }

    /// <summary>A left hand, which only helps push the winning hand down.</summary>
    public static JsonObject LeftHand(bool male) =>
        Hand(male ? "MJHandLeft_Male" : "MJHandLeft_Female", male, right: false, [LeftClip], []);

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = JsonNodes.AddsNodes)]
    static JsonObject Hand(string name, bool male, bool right, string[] clips, JsonArray points, params JsonObject[] extra)
    {
        var gender = male ? "male" : "female";
        var palm = MahjongTemplates.Node("palm", Vector3.Zero, components: MahjongTemplates.Model("mj_palm_" + gender + (right ? "" : "_left"), "mj_vertex"), children: points);
        var sleeve = MahjongTemplates.Node("sleeve", Vector3.Zero, components: MahjongTemplates.Model("mj_sleeve_" + gender, "mj_vertex"));
        var arm = MahjongTemplates.Node("arm", Rest, RestTurn, children: [palm, sleeve]);
        var animation = new JsonObject
        {
            ["type"] = "Animation",
            ["clips"] = new JsonArray([.. clips.Select(c => (JsonNode)c)]),
            ["playAutomatically"] = false,
        };
        return MahjongTemplates.Node(name, Vector3.Zero, components: [animation], children: [arm, .. extra]);
    }
}

using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The flower tile, the self-drawn winning tile, pushing the winning hand down and the dice throw.</summary>
public partial class MJHandManager
{
    const float DiceHandHeight = 12.78f;

    /// <summary>Sets entry 1, a flower tile, aside in the seat's flower row, carried by the hand.</summary>
    public void showHua(int viewId, LuaTable tiles, int count) => ShowFlower((DeskDircetion)viewId, Tile(Tiles(tiles, 1), 0));

    [LuaHide]
    public void ShowFlower(DeskDircetion seat, SceneObject tile)
    {
        tile.SetActive(false);
        var at = SetBuHuaPos(seat, tile);
        Log.Info("BuHuaAction");
        if (!IsSeat((int)seat)) return;
        var hand = MainHand(seat);
        hand.Transform.Position = seat switch
        {
            DeskDircetion.Self => new Vector3(at.X - 22.5f, HandHeight, -48),
            DeskDircetion.Right => new Vector3(51, HandHeight, at.Z - 22.5f),
            DeskDircetion.Left => new Vector3(-50, HandHeight, at.Z + 22.5f),
            _ => new Vector3(at.X + 22.5f, HandHeight, 50),
        };
        AttachPoints.Attach(tile.Transform, HandPoint(seat, "putcard01"), Quaternion.Identity);
        var clip = Draws.Next(1, 3);
        tile.SetActive(true);
        hand.GetComponent<MJAnimationEvent>()?.HoldFlower(seat, at, tile);
        PlayClip(hand, "buhua_0" + clip);
    }

    /// <summary>The flower's detach step: the tile under the seat's flower row at its place.</summary>
    public void OutHuaPaiXieZai(int viewId, Vector3 position, SceneObject tile)
    {
        Log.Info("OutHuaPaiXieZai");
        if (IsSeat(viewId)) tile.Transform.SetParent(FlowerParent((DeskDircetion)viewId));
        tile.Transform.Position = position;
    }

    /// <summary>Shows entry 1, the self-drawn winning tile, carried by the hand to the seat's meld row.</summary>
    public void showZiMoZaPai(int viewId, LuaTable tiles, int count) => ShowSelfDrawn((DeskDircetion)viewId, Tile(Tiles(tiles, 1), 0));

    [LuaHide]
    public void ShowSelfDrawn(DeskDircetion seat, SceneObject tile)
    {
        tile.SetActive(false);
        SetZiMoPos(seat, tile);
        if (!IsSeat((int)seat)) return;
        var hand = MainHand(seat);
        hand.Transform.Position = seat switch
        {
            DeskDircetion.Self => new Vector3(ZiMoPos.X - 17.5f, HandHeight, -48),
            DeskDircetion.Right => new Vector3(52, HandHeight, ZiMoPos.Z - 17.6f),
            DeskDircetion.Left => new Vector3(-51, HandHeight, ZiMoPos.Z + 17.6f),
            _ => new Vector3(ZiMoPos.X + 17.7f, HandHeight, 46.9f),
        };
        AttachPoints.Attach(tile.Transform, HandPoint(seat, "wincard"), Quaternion.Identity);
        tile.SetActive(true);
        PlayClip(hand, "wincard");
    }

    /// <summary>The self-drawn tile's detach step: under the seat's meld row at its recorded place.</summary>
    public void ZMXieZai()
    {
        if (ZiMoObject == null) return;
        if (IsSeat((int)ZiMoDirection)) ZiMoObject.Transform.SetParent(MeldParent(ZiMoDirection));
        ZiMoObject.Transform.Position = ZiMoPos;
    }

    public void ZMMaoYan() => Log.Info("ZMMaoYan");

    /// <summary>Pushes down entries 1 to count, the winning hand in hand order.</summary>
    public void showHupai(int viewId, LuaTable tiles, int count, bool sex) => PushDown((DeskDircetion)viewId, Tiles(tiles, count));

    /// <summary>Pushes down the winning hand given in hand order: a table of tiles or one of the seats' tile lists.</summary>
    public void HuPaiTuiPai(int viewId, object tiles, bool sex) => PushDown((DeskDircetion)viewId, TileList(tiles));

    /// <summary>The main hand by the last tile, the left hand by the first; both clips push the tiles down.</summary>
    [LuaHide]
    public void PushDown(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles)
    {
        var hand = MainHand(seat);
        var left = LeftHandOf(seat);
        var last = Tile(tiles, tiles.Count - 1).Transform.Position;
        var first = Tile(tiles, 0).Transform.Position;
        hand.Transform.Position = seat switch
        {
            DeskDircetion.Self => new Vector3(last.X - 12.5f, HandHeight, -49.3f),
            DeskDircetion.Right => new Vector3(49, HandHeight, last.Z - 12.5f),
            DeskDircetion.Left => new Vector3(-49, HandHeight, last.Z + 12.5f),
            _ => new Vector3(last.X + 12.5f, HandHeight, 48.6f),
        };
        left.Transform.LocalEulerAngles = new Vector3(0, SeatYaw(seat), 0);
        left.Transform.Position = seat switch
        {
            DeskDircetion.Self => new Vector3(first.X + 11, HandHeight, -49.3f),
            DeskDircetion.Right => new Vector3(49, HandHeight, first.Z + 11),
            DeskDircetion.Left => new Vector3(-46, HandHeight, first.Z - 15),
            _ => new Vector3(first.X - 13, HandHeight, 43.1f),
        };
        hand.GetComponent<MJAnimationEvent>()?.HoldPushDown(seat, tiles);
        PlayClip(hand, "wincardpush");
        if (tiles.Count >= 3) PlayClip(left, "wincardpush_left");
    }

    /// <summary>The push-down's attach step: tile i hangs face down on "wincardpush" + (13 - i).</summary>
    [LuaHide]
    public void CardPushGuaZai(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles)
    {
        var turn = Engine.Rotations.FromEuler(new Vector3(0, 180, 180));
        for (var i = 0; i < tiles.Count; i++)
            AttachPoints.Attach(Tile(tiles, i).Transform, HandPoint(seat, "wincardpush" + (13 - i)), turn);
    }

    public void CardPushGuaZai(int viewId, object tiles) => CardPushGuaZai((DeskDircetion)viewId, TileList(tiles));

    /// <summary>The push-down's detach step: the tiles stay where the hand left them, under the seat's meld row.</summary>
    [LuaHide]
    public void WinCardXieZai(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles)
    {
        var parent = IsSeat((int)seat) ? MeldParent(seat) : null;
        for (var i = 0; i < tiles.Count; i++) Tile(tiles, i).Transform.SetParent(parent, worldPositionStays: true);
    }

    public void WinCardXieZai(int viewId, object tiles) => WinCardXieZai((DeskDircetion)viewId, TileList(tiles));

    /// <summary>A tile list from the scripts: a table (entries 1 to its length) or a list such as <see cref="selfTuiPaiList"/>.</summary>
    static List<SceneObject?> TileList(object tiles) => tiles switch
    {
        LuaTable table => Tiles(table, (int)table.Length),
        IEnumerable<SceneObject?> list => [.. list],
        _ => throw new ArgumentException("a tile list is a table or a list of tiles, not " + tiles.GetType().Name),
    };

    /// <summary>Keeps the dice values and has the seat's hand press the dice button.</summary>
    public void PlayDiceAnimation(int viewId, int dice1, int dice2)
    {
        _diceNumber1 = dice1;
        _diceNumber2 = dice2;
        if (!IsSeat(viewId)) return;
        var seat = (DeskDircetion)viewId;
        var hand = MainHand(seat);
        hand.Transform.Position = seat switch
        {
            DeskDircetion.Self => new Vector3(0.7f, DiceHandHeight, -50),
            DeskDircetion.Right => new Vector3(49.6f, DiceHandHeight, 0.5f),
            DeskDircetion.Left => new Vector3(-49.8f, DiceHandHeight, -1),
            _ => new Vector3(-0.7f, DiceHandHeight, 49.3f),
        };
        PlayClip(hand, "button02");
    }

    /// <summary>Turns each die to show its value and throws them.</summary>
    public void DicesAnimationPlay()
    {
        var dice = Transform.Parent?.Find(DicePath) ?? throw new InvalidOperationException("the dice '" + DicePath + "' are not in the table");
        var die1 = dice.Find("joint1/dices01") ?? throw new InvalidOperationException("the dice have no 'joint1/dices01'");
        var die2 = dice.Find("joint2/dices02") ?? throw new InvalidOperationException("the dice have no 'joint2/dices02'");
        die1.EulerAngles = DieFace(_diceNumber1);
        die2.EulerAngles = DieFace(_diceNumber2);
        var player = dice.SceneObject.GetComponent<Engine.Animation.Animation>() ?? throw new InvalidOperationException("the dice have no animation player");
        player.Play();
        if (player["idle"] is { } idle) idle.Speed = 1.3f;
    }

    const string DicePath = "UI_3D/MJ_Table/Dicese";

    Vector3 DieFace(int value) =>
        value is >= 1 and <= 6 ? _diceEulerAngles[value - 1] : throw new ArgumentOutOfRangeException(nameof(value), value, "a die shows 1 to 6");
}

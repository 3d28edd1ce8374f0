/*
 * Tests the hand manager's actions, from discards and melds to flowers, winning tiles and dice.
 * The constructor builds the table content and a hand for each of the four seats. A typical test
 * starts an action, checks at once the hand's place, the clip and the manager's recorded state,
 * then steps frames until a clip event moves the tiles to a bone or to their row. Events act on
 * what the starting call stored in the manager, so the order of action, attach and detach matters.
 * Random draws are replaced where the clip depends on them.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Pack;

namespace Zendrel.Client.Tests;

/// <summary>
/// Every hand action on the demo table's content, driven on the stepped clock: where the hand goes, which clip it
/// plays, where the tiles hang when the clip's attach event comes and where they lie after its detach event.
/// </summary>
public class MJHandActionTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly MahjongTableContent _table;
    readonly MJHandManager _manager;

    public MJHandActionTests()
    {
        _host.Start();
        _table = new MahjongTableContent();
        _manager = _table.Manager;
        // Seat numbers used throughout are 1 Self, 2 Right, 3 Left and 4 Dm, and they match the
        // values of DeskDircetion.
        for (var seat = 1; seat <= 4; seat++) _manager.InitUserHand(seat, seat % 2 == 0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Draws the given numbers in turn, whatever the range asked.</summary>
    sealed class FixedDraws(params int[] values) : Random
    {
        int _next;
        /// <summary>
        /// The values repeat from the start once used up, so a single value fixes every draw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => values[_next++ % values.Length];
    }

    static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same turn, hence the absolute value. A dot product of
    /// 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    static void SameTurn(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEuler(euler), actual)) > 0.9999f, $"expected the turn {euler}, got {Rotations.ToEuler(actual)}");

    /// <summary>Steps frames of 1/30 s until <paramref name="reached"/>, at most two seconds of play.</summary>
    void StepUntil(Func<bool> reached, string what)
    {
        // The condition is tested before the first step, so a state already reached costs no
        // frame, and once more after the sixtieth step before giving up.
        for (var frame = 0; !reached(); frame++)
        {
            if (frame == 60) throw new TimeoutException("never reached: " + what);
            _host.Step();
        }
    }

    SceneObject Hand(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => _manager.SelfHand!,
        DeskDircetion.Right => _manager.RightHand!,
        DeskDircetion.Dm => _manager.DmHand!,
        _ => _manager.LeftHand!,
    };

    /// <summary>
    /// Maps the name of an attach point on the seat's hand to its transform.
    /// </summary>
    Dictionary<string, Transform> Points(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => _manager.SelfHandParent,
        DeskDircetion.Right => _manager.RightHandParent,
        DeskDircetion.Dm => _manager.DmHandParent,
        _ => _manager.LeftHandParent,
    };

    /// <summary>
    /// Gives null when no clip is enabled and throws when two are, so reading the name also proves
    /// that a single clip plays.
    /// </summary>
    static AnimationState? Playing(SceneObject hand) =>
        hand.GetComponent<Zendrel.Engine.Animation.Animation>()!.States.SingleOrDefault(s => s.Enabled);

    Transform Row(string path) => _manager.Transform.Find(path)!;

    /// <summary>
    /// Tile i carries number i and the name "t" + i; the order of the list is the order the actions
    /// receive.
    /// </summary>
    List<SceneObject> Tiles(int count) => [.. Enumerable.Range(0, count).Select(i => _table.Tile(i, "t" + i))];

    /// <summary>
    /// The offsets from slot to hand are nearly one pair, 5.7 and 42, turned with the seat, and the
    /// yaw is the turn of the laid tile.
    /// </summary>
    [Theory]
    [InlineData(DeskDircetion.Self, 5.7, -42, 0, "SelfOutParent")]
    [InlineData(DeskDircetion.Right, 42, 5.6, 270, "RightOutParent")]
    [InlineData(DeskDircetion.Left, -42, -5.6, 90, "LeftOutParent")]
    [InlineData(DeskDircetion.Dm, -5.7, 42, 180, "DmOutParent")]
    public void A_discard_is_carried_from_the_hand_to_its_slot_and_turned_to_its_seat(DeskDircetion seat, float dx, float dz, float yaw, string parent)
    {
        // With seven discards made, the next one takes slot 7 and raises the count to 8. Draw 2 at
        // this count picks putcard02.
        _manager.setOutMjCount((int)seat, 7);
        _manager.Draws = new FixedDraws(2);
        var tile = _table.Tile(4);
        var slot = MJHandManager.DiscardSlot(seat, 7);
        Action discard = seat switch
        {
            DeskDircetion.Self => () => _manager.SelfUserOutMj(tile),
            DeskDircetion.Right => () => _manager.RightUserOutMj(tile),
            DeskDircetion.Left => () => _manager.LeftUserOutMj(tile),
            _ => () => _manager.DmUserOutMj(tile),
        };

        discard();

        var hand = Hand(seat);
        Near(new Vector3(slot.X + dx, 12.71f, slot.Z + dz), hand.Transform.Position);
        // A discarded tile hangs on the bone named after the clip straight away, without waiting
        // for an attach event as a meld does.
        Assert.Same(Points(seat)["putcard02"], tile.Transform.Parent);
        Assert.Equal(("putcard02", 1.4f), (Playing(hand)!.Name, Playing(hand)!.Speed));
        Assert.Equal(8, seat switch { DeskDircetion.Self => _manager.selfOutMjCount, DeskDircetion.Right => _manager.rightOutMjCount, DeskDircetion.Dm => _manager.dmOutMjCount, _ => _manager.leftOutMjCount });
        Assert.Equal((tile, seat, slot), (_manager._outMj, _manager._outDirection, _manager._outMjPos));

        _host.Step(3);
        // Shows that the tile really moves with the hand and was not put on its slot from the
        // start.
        Assert.True(Vector3.Distance(slot, tile.Transform.Position) > 1, "the tile travels with the hand");
        StepUntil(() => tile.Transform.Parent == Row("OutMjParent/" + parent), "the detach step");

        Near(slot, tile.Transform.Position);
        Near(new Vector3(0, yaw, 0), tile.Transform.LocalEulerAngles);
        // The detach event comes before the end of the clip, so the hand is still playing when the
        // tile already lies on the table.
        Assert.Equal("putcard02", Playing(hand)?.Name);
    }

    /// <summary>
    /// Counts 11, 12, 17 and 18 sit on both sides of the limits. Up to 11, draw 6 gives clip 3;
    /// from 12, draw 1 gives clip 2 for Self and 3 for Dm and Left; from 18, clip 5 is left for all
    /// draws.
    /// </summary>
    [Theory]
    // seat, discards so far, clips for the draws 1 to 7
    [InlineData(DeskDircetion.Self, 0, "1234537")]
    [InlineData(DeskDircetion.Right, 11, "1234537")]
    [InlineData(DeskDircetion.Self, 12, "2234537")]
    [InlineData(DeskDircetion.Dm, 12, "3234537")]
    [InlineData(DeskDircetion.Left, 17, "3234537")]
    [InlineData(DeskDircetion.Self, 18, "5555555")]
    [InlineData(DeskDircetion.Right, 30, "5555555")]
    public void The_discard_clip_follows_the_draw_and_the_seats_discards(DeskDircetion seat, int count, string clips)
    {
        Assert.Equal(clips, string.Concat(Enumerable.Range(1, 7).Select(draw => MJHandManager.DiscardClip(seat, count, draw))));
    }

    [Fact]
    public void Clip_seven_plays_slower()
    {
        _manager.Draws = new FixedDraws(7);

        _manager.LeftUserOutMj(_table.Tile(1));

        // Clip 7 runs at 1.1, where the discard with putcard02 runs at 1.4.
        Assert.Equal(("putcard07", 1.1f), (Playing(_manager.LeftHand!)!.Name, Playing(_manager.LeftHand!)!.Speed));
    }

    [Fact]
    public void A_chow_is_hidden_in_place_picked_up_on_the_attach_event_and_laid_back_on_the_detach_event()
    {
        var tiles = Tiles(3);

        _manager.showEat(1, MahjongTableContent.Table([.. tiles]), 3, 2);

        Assert.All(tiles, t => Assert.False(t.ActiveSelf));
        Assert.Equal([17f, 15f, 13f], tiles.Select(t => MathF.Round(t.Transform.Position.X, 3)));
        // The hand's x is the middle tile's 15 less 15.
        Near(new Vector3(0, 12.5f, -47), _manager.SelfHand!.Transform.Position);
        Assert.Equal("pair", Playing(_manager.SelfHand!)!.Name);
        // Copied before stepping, so the final positions are compared with the places worked out
        // at the start.
        var places = _manager.LanPaiMjVet3.ToList();

        StepUntil(() => tiles[0].ActiveSelf, "the attach step");
        // The points are filled in reverse: the first tile hangs on index 2 and the last on index
        // 0.
        Assert.Equal(["pair1_2", "pair1_1", "pair1_0"], tiles.Select(t => t.Transform.Parent!.Name));
        Assert.All(tiles, t => Near(Vector3.Zero, t.Transform.LocalPosition));

        StepUntil(() => tiles[0].Transform.Parent == _manager.MyLanPaiParent, "the detach step");
        Assert.Equal(places, tiles.Select(t => t.Transform.Position));
        Assert.All(tiles, t => Assert.True(t.ActiveSelf));
        // The tile's own up axis must point up in the world, which means face up whatever its yaw.
        Assert.All(tiles, t => Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, t.Transform.Rotation), 0.02f));
    }

    /// <summary>
    /// The hand stands 15 along the row from the second tile: Self goes from -3 to -18, Left from
    /// -7 to 8. A four-tile meld uses that same tile, so its hand does not shift by half a tile.
    /// </summary>
    [Theory]
    // seat, meld type, the coordinate along the seat's row of tiles 1 to 4, the hand's place
    [InlineData(DeskDircetion.Self, 0, new float[] { -1, -3, -5 }, -18, 12.5, -47)]
    [InlineData(DeskDircetion.Self, 3, new float[] { -1, -3, -5, -7 }, -18, 12.5, -47)]
    [InlineData(DeskDircetion.Right, 1, new float[] { 9, 7, 5 }, 50, 12.5, -8)]
    [InlineData(DeskDircetion.Right, 3, new float[] { 9, 7, 5, 3 }, 50, 12.5, -8)]
    [InlineData(DeskDircetion.Left, 0, new float[] { -9, -7, -5 }, -50, 12.5, 8)]
    [InlineData(DeskDircetion.Left, 2, new float[] { -9, -7, -5, -3 }, -50, 12.5, 8)]
    [InlineData(DeskDircetion.Dm, 1, new float[] { 1, 3, 5 }, 18, 12.5, 45)]
    [InlineData(DeskDircetion.Dm, 3, new float[] { 1, 3, 5, 7 }, 18, 12.5, 45)]
    public void The_hand_goes_beside_the_middle_of_the_meld(DeskDircetion seat, int type, float[] along, float x, float y, float z)
    {
        var tiles = Tiles(along.Length);
        // The 20 across the row has no bearing on the result, since the expected places keep a
        // fixed distance from the table's middle on that axis.
        for (var i = 0; i < along.Length; i++)
            tiles[i].Transform.Position = seat is DeskDircetion.Self or DeskDircetion.Dm ? new Vector3(along[i], 0, 20) : new Vector3(20, 0, along[i]);

        _manager.PTLanpaiAction(seat, [.. tiles], type, 0);

        Near(new Vector3(x, y, z), Hand(seat).Transform.Position);
        Assert.Equal((seat, type, 0), (_manager.LanPaiDirection, _manager.LanPaiType, _manager.LanPaiPos));
    }

    /// <summary>
    /// The number is not the digit in the point's name: for three tiles 1 gives pair0 and 2 gives
    /// pair2, and for four tiles 2 gives gang1.
    /// </summary>
    [Theory]
    // meld type, attach-set number, the points tiles 1 to n hang on
    [InlineData(1, 1, "pair0_2 pair0_1 pair0_0")]
    [InlineData(0, 2, "pair2_2 pair2_1 pair2_0")]
    [InlineData(3, 2, "gang1_3 gang1_2 gang1_1 gang1_0")]
    [InlineData(2, 2, "gang1_3 gang1_2 gang1_1 gang1_0")]
    public void The_attach_set_number_picks_the_points(int type, int number, string points)
    {
        var count = points.Split(' ').Length;
        var tiles = Tiles(count);
        // Placing comes first, as the action reads where the tiles lie. Type 3 is the meld laid
        // face down.
        _manager.SetPTLanpaiPos(DeskDircetion.Dm, [.. tiles], type, faceDown: type == 3);
        _manager.PTLanpaiAction(DeskDircetion.Dm, [.. tiles], type, number);

        // Called directly in place of the clip's event; it works from the tiles, type and number
        // that the action has just stored.
        _manager.LanPaiGuaZai();

        Assert.Equal(points, string.Join(' ', tiles.Select(t => t.Transform.Parent!.Name)));
        Assert.All(tiles, t => Near(type == 3 ? new Vector3(0, 0, 180) : Vector3.Zero, t.Transform.LocalEulerAngles));
        Assert.Contains(_host.Log.Entries, e => e.Message == "LanPaiGuaZai LanPaiPos:" + number);
    }

    [Fact]
    public void A_concealed_kong_is_carried_face_down_and_lies_face_down()
    {
        var tiles = Tiles(4);
        var table = MahjongTableContent.Table([.. tiles]);

        _manager.showGang(3, table, 4, true, 3);
        StepUntil(() => tiles[0].Transform.Parent == _manager.LeftLanPaiParent, "the detach step");

        Assert.Equal(_manager.LanPaiMjVet3, tiles.Select(t => t.Transform.Position));
        // Face down means the tile's up axis points to the floor.
        Assert.All(tiles, t => Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, t.Transform.Rotation), 0.02f));
        Near(new Vector3(-18, 0, -17), tiles[0].Transform.Position);
    }

    [Fact]
    public void An_added_kong_lifts_the_fourth_tile_onto_the_middle_of_the_pung()
    {
        var pung = Tiles(3);
        _manager.showPeng(1, MahjongTableContent.Table([.. pung]), 3, 2);
        // The pung must have reached its row first, because the fourth tile takes its place from
        // tiles lying there.
        StepUntil(() => pung[0].Transform.Parent == _manager.MyLanPaiParent, "the pung's detach step");
        var fourth = _table.Tile(5, "fourth");

        _manager.showJianGang(1, MahjongTableContent.Table([.. pung, fourth]), 4, 2);

        Assert.False(fourth.ActiveSelf);
        // The middle tile is 2 along the row, and 1.1 lifts the fourth on top of it.
        Near(new Vector3(-2, 1.1f, 0), fourth.Transform.LocalPosition);
        var place = fourth.Transform.Position;
        Near(new Vector3(place.X - 15, 12.5f, -50), _manager.SelfHand!.Transform.Position);
        Assert.Equal(4, _manager.LanPaiType);
        // Just the added tile is handed to the clip events, so the three of the pung stay where
        // they are.
        Assert.Equal([fourth], _manager.LanPaiMjList);
        StepUntil(() => fourth.ActiveSelf, "the attach step");
        Assert.Equal("pair0_2", fourth.Transform.Parent!.Name);
        Assert.Contains(_host.Log.Entries, e => e.Message == "LanPaiMjList=>1");

        StepUntil(() => fourth.Transform.Parent == _manager.MyLanPaiParent, "the detach step");
        Near(place, fourth.Transform.Position);
        Near(new Vector3(-2, 1.1f, 0), fourth.Transform.LocalPosition);
        // The length is three tiles of 2 plus 0.5. The fourth lies on top and takes no room in the
        // row.
        Assert.Equal(-6.5f, _manager.MyLanPaiLength);
    }

    [Fact]
    public void Flowers_of_two_seats_fly_at_once_each_to_its_own_row()
    {
        var (own, opposite) = (_table.Tile(27), _table.Tile(28));
        // The first draw goes to seat 1 and the second to seat 4, giving buhua_01 and buhua_02.
        // Both clips carry the tile on putcard01.
        _manager.Draws = new FixedDraws(1, 2);

        _manager.showHua(1, MahjongTableContent.Table(own), 1);
        _manager.showHua(4, MahjongTableContent.Table(opposite), 1);

        // The first flower lands on the row's origin, so the parent's position is the expected
        // place. Unlike meld tiles, flowers stay visible from the start.
        var ownPlace = _manager.MyBuHuaParent!.Position;
        var oppositePlace = _manager.DmBuHuaParent!.Position;
        Near(new Vector3(ownPlace.X - 22.5f, 12.5f, -48), _manager.SelfHand!.Transform.Position);
        Near(new Vector3(oppositePlace.X + 22.5f, 12.5f, 50), _manager.DmHand!.Transform.Position);
        Assert.Equal(("buhua_01", "buhua_02"), (Playing(_manager.SelfHand!)!.Name, Playing(_manager.DmHand!)!.Name));
        Assert.Equal(("putcard01", "putcard01"), (own.Transform.Parent!.Name, opposite.Transform.Parent!.Name));
        Assert.True(own.ActiveSelf && opposite.ActiveSelf);

        // Both seats are awaited together, so one seat's action must not overwrite the state the
        // other still needs for its detach.
        StepUntil(() => own.Transform.Parent == _manager.MyBuHuaParent && opposite.Transform.Parent == _manager.DmBuHuaParent, "both detach steps");
        Near(ownPlace, own.Transform.Position);
        Near(oppositePlace, opposite.Transform.Position);
        // One tile of 2, counted in the negative direction.
        Assert.Equal(-2f, _manager.DmBuHuaLength);
    }

    [Fact]
    public void A_self_drawn_winning_tile_is_shown_then_laid_at_the_meld_cursor()
    {
        var tile = _table.Tile(8);

        _manager.showZiMoZaPai(4, MahjongTableContent.Table(tile), 1);

        var place = _manager.ZiMoPos;
        // The seat has no meld yet, so its cursor is still at the row's origin; laying the tile
        // then moves the cursor on by 2.
        Near(_manager.DmLanPaiParent!.Position, place);
        Near(new Vector3(place.X + 17.7f, 12.5f, 46.9f), _manager.DmHand!.Transform.Position);
        Assert.Equal(("wincard", "wincard"), (tile.Transform.Parent!.Name, Playing(_manager.DmHand!)!.Name));
        // This event has to come before the detach, since the second wait starts from the frame
        // where the first one ended.
        StepUntil(() => _host.Log.Entries.Any(e => e.Message == "ZMMaoYan"), "the show-off event");
        StepUntil(() => tile.Transform.Parent == _manager.DmLanPaiParent, "the detach step");
        Near(place, tile.Transform.Position);
        Assert.Equal(-2f, _manager.DmLanPaiLength);
    }

    [Fact]
    public void A_winning_hand_is_pushed_down_face_up_where_it_stood()
    {
        var tiles = Tiles(14);
        _table.Stand("SelfHandRow", tiles);
        var (first, last) = (tiles[0].Transform.Position, tiles[^1].Transform.Position);

        _manager.showHupai(1, MahjongTableContent.Table([.. tiles]), 14, true);

        // The main hand is placed from the last tile and the left hand from the first, so the two
        // cover the row from both ends.
        Near(new Vector3(last.X - 12.5f, 12.5f, -49.3f), _manager.SelfHand!.Transform.Position);
        Near(new Vector3(first.X + 11, 12.5f, -49.3f), _manager.SelfLeftHand!.Transform.Position);
        Assert.Equal(("wincardpush", "wincardpush_left"), (Playing(_manager.SelfHand!)!.Name, Playing(_manager.SelfLeftHand!)!.Name));

        StepUntil(() => tiles[0].Transform.Parent!.Name.StartsWith("wincardpush", StringComparison.Ordinal), "the attach step");
        // Fourteen points are filled in reverse, tile 0 on wincardpush13 and tile 13 on
        // wincardpush0, yet the tiles keep their places along x.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => "wincardpush" + (13 - i)), tiles.Select(t => t.Transform.Parent!.Name));
        Assert.All(tiles, t => SameTurn(new Vector3(0, 180, 180), t.Transform.LocalRotation));
        for (var i = 0; i < tiles.Count; i++) Near(new Vector3(first.X + 2 * i, 0.75f, -21), tiles[i].Transform.Position, 0.01f);

        StepUntil(() => tiles[0].Transform.Parent == _manager.MyLanPaiParent, "the detach step");
        for (var i = 0; i < tiles.Count; i++)
        {
            // On release the tiles drop from 0.75 to 0 and move from z = -21 to -19.15, while x
            // stays the same.
            Near(new Vector3(first.X + 2 * i, 0, -21 + 0.55f + 1.3f), tiles[i].Transform.Position, 0.01f);
            Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, tiles[i].Transform.Rotation), 0.01f);
        }
    }

    [Fact]
    public void A_push_down_of_two_tiles_plays_only_the_main_hand()
    {
        var tiles = Tiles(2);
        _table.Stand("RightHandRow", tiles);

        _manager.HuPaiTuiPai(2, MahjongTableContent.Table([.. tiles]), false);

        Assert.Equal("wincardpush", Playing(_manager.RightHand!)!.Name);
        Assert.Null(Playing(_manager.RightLeftHand!));
        // The idle left hand is still turned to its seat, 270 degrees for Right.
        Near(new Vector3(0, 270, 0), _manager.RightLeftHand!.Transform.LocalEulerAngles);
    }

    [Fact]
    public void The_dice_show_the_values_thrown()
    {
        _manager.PlayDiceAnimation(1, 3, 6);

        Near(new Vector3(0.7f, 12.78f, -50), _manager.SelfHand!.Transform.Position);
        Assert.Equal("button02", Playing(_manager.SelfHand!)!.Name);
        var dice = _table.Root.Transform.Find("UI_3D/MJ_Table/Dicese")!;
        var player = dice.SceneObject.GetComponent<Zendrel.Engine.Animation.Animation>()!;
        // The dice start when the hand's clip raises its event, not when the throw is asked for.
        StepUntil(() => player.IsPlaying, "the dice event");
        // The turns for 3 and 6 are set as the dice start; after the clip has run, the faces
        // pointing up must give the same numbers.
        SameTurn(new Vector3(180, 0, 270), dice.Find("joint1/dices01")!.Rotation);
        SameTurn(new Vector3(180, 0, 180), dice.Find("joint2/dices02")!.Rotation);
        Assert.Equal(1.3f, player["idle"]!.Speed);

        StepUntil(() => !player.IsPlaying, "the dice to settle");
        Assert.Equal((3, 6), (FaceUp(dice.Find("joint1/dices01")!), FaceUp(dice.Find("joint2/dices02")!)));
    }

    /// <summary>The value whose face of the die mesh points up.</summary>
    static int FaceUp(Transform die) =>
        Enumerable.Range(1, 6).Single(v => Vector3.Dot(Vector3.Transform(MahjongModels.FaceNormal(v), die.Rotation), Vector3.UnitY) > 0.99f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_entry_of_the_face_table_shows_its_value_on_the_die(int value)
    {
        var die = _table.Root.Transform.Find("UI_3D/MJ_Table/Dicese/joint1/dices01")!;

        // The table is indexed from zero, so value 1 uses entry 0 and value 6 entry 5.
        die.EulerAngles = _manager._diceEulerAngles[value - 1];

        Assert.Equal(value, FaceUp(die));
    }

    [Fact]
    public void A_die_value_outside_one_to_six_fails_the_throw()
    {
        _manager.PlayDiceAnimation(9, 0, 4);

        // The numbers are stored unchecked even for seat 9; the 0 fails later, when the dice event
        // looks up its turn.
        Assert.Equal((0, 4), (_manager._diceNumber1, _manager._diceNumber2));
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.DicesAnimationPlay());
    }

    [Fact]
    public void Seats_that_are_none_lay_flowers_and_self_drawn_tiles_nowhere_and_fail_melds_after_recording_them()
    {
        var tiles = Tiles(4);

        _manager.showHua(0, MahjongTableContent.Table(tiles[0]), 1);
        _manager.showZiMoZaPai(5, MahjongTableContent.Table(tiles[1]), 1);
        // The meld throws for seat 0, but only after storing the direction and the three tiles, as
        // the checks below show.
        var error = Assert.ThrowsAny<Exception>(() => _manager.showPeng(0, MahjongTableContent.Table(tiles[1], tiles[2], tiles[3]), 3, 0));

        Assert.Null(tiles[0].Transform.Parent);
        Assert.Equal(Vector3.One, tiles[0].Transform.LocalScale);
        Assert.Equal((DeskDircetion)5, _manager.ZiMoDirection);
        Assert.Contains("has no hand", error.Message);
        Assert.Equal((DeskDircetion.None, 3), (_manager.LanPaiDirection, _manager.LanPaiMjList.Count));
        Assert.All(Playing4(), Assert.Null);
    }

    IEnumerable<AnimationState?> Playing4() => new[] { DeskDircetion.Self, DeskDircetion.Right, DeskDircetion.Dm, DeskDircetion.Left }.Select(s => Playing(Hand(s)));

    [Fact]
    public void A_seat_without_its_hand_fails_the_discard_and_keeps_the_slot_taken()
    {
        _manager.DestroyUserHand(2);
        var tile = _table.Tile(3);

        var error = Assert.Throws<InvalidOperationException>(() => _manager.RightUserOutMj(tile));

        Assert.Equal("seat Right has no hand", error.Message);
        // The tile is put on its slot before the missing hand is noticed, while the count stays at
        // 0.
        Near(MJHandManager.DiscardSlot(DeskDircetion.Right, 0), tile.Transform.Position);
        Assert.Equal(0, _manager.rightOutMjCount);
    }

    [Fact]
    public void A_script_picks_a_tiles_face_by_its_atlas_cell()
    {
        var tile = _table.TileTemplate.Instantiate();
        _host.SetGlobal("tile", tile);

        _host.Lua.getLuaState()!.DoString("""
            local f = 22
            local face = Zendrel.Util.GetMaterial(Zendrel.Util.GetComponent(Zendrel.Util.Child(tile, 'Face'), 'MeshRenderer'))
            face.TextureOffset = Vector2((f % 9) / 9, math.floor(f / 9) / 4)
            """);

        var material = tile.Transform.Find("Face")!.SceneObject.GetComponent<Zendrel.Engine.Rendering.MeshRenderer>()!.Material!;
        Near(new Vector3(4 / 9f, 2 / 4f, 0), new Vector3(material.TextureOffset, 0));
        Near(new Vector3(1 / 9f, 1 / 4f, 0), new Vector3(material.TextureScale, 0));
        Assert.Equal("mj_faces", material.MainTexture2D!.Name);
    }

    [Fact]
    public void A_script_pushes_down_the_seats_own_tile_list()
    {
        var tiles = Tiles(4);
        _table.Stand("DmHandRow", tiles);
        _manager.dmTuiPaiList.AddRange(tiles);
        _host.SetGlobal("m", _manager);

        // Here the manager's own list comes back through Lua, where other tests pass what
        // MahjongTableContent.Table builds. A plain string is refused with an ArgumentException.
        _host.Lua.getLuaState()!.DoString("m:HuPaiTuiPai(4, m.dmTuiPaiList, false)");
        StepUntil(() => tiles[0].Transform.Parent == _manager.DmLanPaiParent, "the detach step");

        Assert.All(tiles, t => Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, t.Transform.Rotation), 0.01f));
        Assert.Throws<ArgumentException>(() => _manager.HuPaiTuiPai(4, "tiles", false));
    }
}

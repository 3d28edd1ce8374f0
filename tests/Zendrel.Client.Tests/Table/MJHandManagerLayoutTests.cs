/*
 * Pins down the table geometry and counters that MJHandManager keeps per seat. Discard slots come
 * from a static function of seat and count, while melds and flowers are laid along local x of a
 * row, with a cursor that moves 2 towards the negative for each tile. The cursors carry over from
 * call to call, so the tests lay earlier melds first to give the later ones a start other than
 * zero. Expected positions are local to the row unless a test reads a world position.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class MJHandManagerLayoutTests : IDisposable
{
    readonly ClientHost _host = new();
    readonly MJHandManager _manager = MahjongTableScene.Create();

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The row is count / 6 capped at 2, and the column is count minus six times the row. For Self,
    /// x = -5 + 2 * column and z = -7.8 - 2.8 * row: count 18 gives row 2, column 6, hence (7,
    /// -13.4). The other seats run the same pattern along their own edge, and Left starts at 4.7
    /// rather than 5.
    /// </summary>
    [Theory]
    [InlineData(DeskDircetion.Self, 0, -5, -7.8)]
    [InlineData(DeskDircetion.Self, 5, 5, -7.8)]
    [InlineData(DeskDircetion.Self, 6, -5, -10.6)]
    [InlineData(DeskDircetion.Self, 11, 5, -10.6)]
    [InlineData(DeskDircetion.Self, 12, -5, -13.4)]
    [InlineData(DeskDircetion.Self, 17, 5, -13.4)]
    [InlineData(DeskDircetion.Self, 18, 7, -13.4)]
    [InlineData(DeskDircetion.Self, 19, 9, -13.4)]
    [InlineData(DeskDircetion.Right, 0, 7.8, -5)]
    [InlineData(DeskDircetion.Right, 7, 10.6, -3)]
    [InlineData(DeskDircetion.Right, 18, 13.4, 7)]
    [InlineData(DeskDircetion.Dm, 0, 5, 7.8)]
    [InlineData(DeskDircetion.Dm, 11, -5, 10.6)]
    [InlineData(DeskDircetion.Dm, 19, -9, 13.4)]
    [InlineData(DeskDircetion.Left, 0, -7.8, 4.7)]
    [InlineData(DeskDircetion.Left, 6, -10.6, 4.7)]
    [InlineData(DeskDircetion.Left, 19, -13.4, -9.3)]
    public void Discard_slots_run_in_rows_of_six_and_the_third_row_grows(DeskDircetion seat, int count, float x, float z)
    {
        var slot = MJHandManager.DiscardSlot(seat, count);

        Near(new Vector3(x, 0, z), slot);
    }

    [Fact]
    public void A_discard_slot_needs_a_seat()
    {
        // The zero count would be valid for a real seat, so the exception can only come from None.
        Assert.Throws<ArgumentOutOfRangeException>(() => MJHandManager.DiscardSlot(DeskDircetion.None, 0));
    }

    [Theory]
    // seat, set to (empty: none), decreases, count after
    [InlineData(1, "-3", 0, 0)]
    [InlineData(1, "", 1, 0)]
    [InlineData(2, "7", 1, 6)]
    [InlineData(4, "1", 3, 0)]
    [InlineData(3, "20", 0, 20)]
    public void Discard_counters_never_go_below_zero(int seat, string set, int decreases, int expected)
    {
        // An empty string skips the setter, so that row tests a decrease on a fresh counter.
        if (set != "") _manager.setOutMjCount(seat, int.Parse(set));
        for (var i = 0; i < decreases; i++) _manager.subOutMjCount(seat);

        // Ordered by seat number, with left third and Dm fourth, so that seat - 1 finds the
        // counter.
        int[] counts = [_manager.selfOutMjCount, _manager.rightOutMjCount, _manager.leftOutMjCount, _manager.dmOutMjCount];
        Assert.Equal(expected, counts[seat - 1]);
        // The other three counters must stay at zero.
        Assert.Equal(0, counts.Where((_, i) => i != seat - 1).Sum());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Counters_of_no_seat_are_left_alone(int seat)
    {
        // Seat 1 gets a value first, so a bad seat number that fell through to any counter would
        // change the tuple below.
        _manager.setOutMjCount(1, 4);
        _manager.setOutMjCount(seat, 9);
        _manager.subOutMjCount(seat);

        Assert.Equal((4, 0, 0, 0), (_manager.selfOutMjCount, _manager.rightOutMjCount, _manager.dmOutMjCount, _manager.leftOutMjCount));
    }

    [Fact]
    public void A_chow_then_a_concealed_kong_lie_along_the_meld_row_with_a_gap_between()
    {
        var chow = Tiles(3);
        var kong = Tiles(4);

        _manager.SetPTLanpaiPos(DeskDircetion.Self, chow, 0, false);
        _manager.SetPTLanpaiPos(DeskDircetion.Self, kong, 3, true);

        // Each tile takes 2 and each meld adds 0.5 at its end. The chow fills 0 to -4 and leaves
        // the cursor at -6.5; the kong fills -6.5 to -12.5 and leaves it at -14.5 - 0.5 = -15.
        Assert.Equal([0f, -2f, -4f, -6.5f, -8.5f, -10.5f, -12.5f], chow.Concat(kong).Select(t => t!.Transform.LocalPosition.X));
        Assert.All(chow.Concat(kong), t => Assert.Same(_manager.MyLanPaiParent, t!.Transform.Parent));
        Near(Vector3.Zero, chow[0]!.Transform.LocalEulerAngles);
        // The last argument of the call decides the turn: true lays the tiles rotated by 180
        // degrees about z, false leaves them at zero.
        Near(new Vector3(0, 0, 180), kong[0]!.Transform.LocalEulerAngles);
        Assert.Equal(-15f, _manager.MyLanPaiLength);
        Assert.Equal(0f, _manager.RightLanPaiLength);
    }

    [Fact]
    public void An_added_kong_puts_the_fourth_tile_on_the_middle_of_the_pung()
    {
        // A meld ahead of the pung moves its middle tile to -8.5, so a fourth tile placed from the
        // start of the row would be noticed.
        _manager.SetPTLanpaiPos(DeskDircetion.Self, Tiles(3), 0, false);
        var pung = Tiles(3);
        _manager.SetPTLanpaiPos(DeskDircetion.Self, pung, 1, false);
        var fourth = MahjongTableScene.Tile("fourth");
        // The tilt shows that laying the tile resets its rotation.
        fourth.Transform.LocalEulerAngles = new Vector3(30, 0, 0);

        _manager.SetJGLanpaiPos(DeskDircetion.Self, [.. pung, fourth]);

        Assert.Same(_manager.MyLanPaiParent, fourth.Transform.Parent);
        // The pung lies at -6.5, -8.5 and -10.5. The fourth tile takes the middle x and is raised
        // by 1.1 to rest on it.
        Near(new Vector3(-8.5f, 1.1f, 0), fourth.Transform.LocalPosition);
        Near(Vector3.Zero, fourth.Transform.LocalEulerAngles);
        Assert.Equal(-8.5f, _manager.JGLanPaiLength);
        // The added tile uses no room in the row: the cursor stays where the pung left it, at -6.5
        // - 6 - 0.5.
        Assert.Equal(-13f, _manager.MyLanPaiLength);
    }

    [Fact]
    public void A_self_drawn_tile_takes_the_next_meld_place_with_no_gap()
    {
        _manager.SetPTLanpaiPos(DeskDircetion.Left, Tiles(3), 0, false);
        var drawn = MahjongTableScene.Tile("drawn");

        _manager.SetZiMoPos(DeskDircetion.Left, drawn);

        Assert.Equal(-6.5f, drawn.Transform.LocalPosition.X);
        // The drawn tile moves the cursor by 2 only, from -6.5 to -8.5; with a meld's gap it would
        // be -9.
        Assert.Equal(-8.5f, _manager.LeftLanPaiLength);
        Assert.Equal((DeskDircetion.Left, drawn), (_manager.ZiMoDirection, _manager.ZiMoObject));
        // The left meld row sits at (-20, 0, 10) turned 90 degrees: local x runs along world -z.
        Near(new Vector3(-20, 0, 16.5f), _manager.ZiMoPos);
        // This is the world z of the chow's third tile: local x is -4, and 10 - (-4) = 14.
        Assert.Contains(_host.Log.Entries, e => e.Message == "SetPTLanpaiPos left pos z => 14");
    }

    [Fact]
    public void Flower_tiles_lie_two_apart_at_full_scale()
    {
        var flowers = Tiles(3);
        // The enlarged tile proves that the call sets the scale to one instead of keeping what the
        // tile had.
        flowers[2]!.Transform.LocalScale = new Vector3(3, 3, 3);

        var places = flowers.Select(f => _manager.SetBuHuaPos(DeskDircetion.Dm, f!)).ToList();

        Assert.Equal([0f, -2f, -4f], flowers.Select(f => f!.Transform.LocalPosition.X));
        Assert.All(flowers, f => Near(Vector3.One, f!.Transform.LocalScale));
        // The return value is the world position, whereas the row above compares local x.
        Assert.Equal(flowers.Select(f => f!.Transform.Position), places);
        // Flowers have no gap after them: three tiles move the cursor by exactly 6.
        Assert.Equal(-6f, _manager.DmBuHuaLength);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Laying_for_no_seat_moves_nothing(int seat)
    {
        var tiles = Tiles(3);

        _manager.SetPTLanpaiPos((DeskDircetion)seat, tiles, 1, false);
        var flowerPlace = _manager.SetBuHuaPos((DeskDircetion)seat, tiles[0]!);

        // Fresh tiles have no parent, so a null parent afterwards means they were never attached
        // to a row.
        Assert.All(tiles, t => Assert.Null(t!.Transform.Parent));
        Assert.Equal(Vector3.Zero, flowerPlace);
        Assert.Equal([0f, 0f, 0f, 0f], new[] { _manager.MyLanPaiLength, _manager.RightLanPaiLength, _manager.DmLanPaiLength, _manager.LeftLanPaiLength });
    }

    [Fact]
    public void Reset_brings_every_counter_and_cursor_back_and_keeps_the_scripts_lists()
    {
        // Each value is first moved off its start, or the checks after the reset would pass
        // without it. The right meld cursor stands at -6.5, the added-kong one at -2 and the left
        // flower one at -2.
        _manager.setOutMjCount(2, 9);
        _manager.SetPTLanpaiPos(DeskDircetion.Right, Tiles(3), 1, false);
        var pung = Tiles(3);
        _manager.SetPTLanpaiPos(DeskDircetion.Self, pung, 1, false);
        _manager.SetJGLanpaiPos(DeskDircetion.Self, [.. pung, MahjongTableScene.Tile()]);
        _manager.SetBuHuaPos(DeskDircetion.Left, MahjongTableScene.Tile());
        _manager.LanPaiType = 4;
        _manager._diceEulerAngles[0] = new Vector3(1, 2, 3);
        var kept = MahjongTableScene.Tile("kept");
        _manager.selfTuiPaiList.Add(kept);

        _manager.resetGameVariables();

        Assert.Equal(0, _manager.rightOutMjCount);
        Assert.Equal([0f, 0f, 0f], new[] { _manager.RightLanPaiLength, _manager.JGLanPaiLength, _manager.LeftBuHuaLength });
        Assert.Equal((DeskDircetion.None, 0), (_manager.LanPaiDirection, _manager.LanPaiType));
        // The dice angles do not go back to zero but to a half turn about z.
        Near(new Vector3(0, 0, 180), _manager._diceEulerAngles[0]);
        // The list belongs to the scripts, so the reset must leave its entries in place.
        Assert.Equal([kept], _manager.selfTuiPaiList);
    }

    [Fact]
    public void The_scene_contract_is_found_when_the_manager_is_first_enabled()
    {
        var root = _manager.Transform;

        // Compared by position, so this array has to follow the order of MahjongTableScene.Paths:
        // self, right, Dm, left within each group, then the test tile.
        Assert.Equal(
            MahjongTableScene.Paths.Select(p => root.Find(p)),
            new[]
            {
                _manager.selfOutMjParent, _manager.rightOutMjParent, _manager.dmOutMjParent, _manager.leftOutMjParent,
                _manager.MyLanPaiParent, _manager.RightLanPaiParent, _manager.DmLanPaiParent, _manager.LeftLanPaiParent,
                _manager.MyBuHuaParent, _manager.RightBuHuaParent, _manager.DmBuHuaParent, _manager.LeftBuHuaParent,
                _manager.TestMJ?.Transform,
            });
        // Guards the comparison above, where a path that is not found and a property that is null
        // would count as equal.
        Assert.All(MahjongTableScene.Paths, p => Assert.NotNull(root.Find(p)));
    }

    /// <summary>
    /// The elements are nullable to suit the lists the laying methods take. The tiles are new and
    /// have no parent.
    /// </summary>
    static List<SceneObject?> Tiles(int count) => [.. Enumerable.Range(0, count).Select(i => MahjongTableScene.Tile("tile" + i))];
}

/*
 * Drives the manager's Recover methods from Lua, so that argument conversion, table reading and
 * error passing are tested together with the layout. The constructor creates the manager, starts
 * the script host and takes its Lua state. Run wraps a script body in a function and hands it the
 * tiles, and the tests then read the transforms and cursors back in C#.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The recovery operations called from a script with tile tables, as a table being rebuilt calls them.</summary>
public class MJHandManagerRecoverTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly MJHandManager _manager;
    readonly LuaVm _vm;

    public MJHandManagerRecoverTests()
    {
        _manager = MahjongTableScene.Create();
        _host.Start();
        _vm = _host.Lua.getLuaState()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The body sees the tiles as the table t, counted from 1, and the manager as m. Each call
    /// defines the global function "recover" anew, so a body lasts only until the next Run.
    /// </summary>
    object?[]? Run(string body, params object?[] tiles)
    {
        _vm.DoString("function recover(...) local t = {...} local m = MJHandManager.Instance " + body + " end");
        return _vm.Call(_vm.GetFunction("recover")!, tiles);
    }

    static SceneObject[] Tiles(int count) => [.. Enumerable.Range(0, count).Select(i => MahjongTableScene.Tile("tile" + i))];

    [Fact]
    public void A_pung_a_face_down_kong_and_an_added_kong_are_rebuilt_in_place()
    {
        var tiles = Tiles(11);

        Run("""
            m:RecoverPeng(1, {t[1], t[2], t[3]}, 3, 2)
            m:RecoverGang(1, {t[4], t[5], t[6], t[7]}, 4, true, 0)
            m:RecoverJianGang(1, {t[8], t[9], t[10], t[11]}, 4, 3)
            """, tiles);

        // The pung leaves the cursor at -6.5 and the kong at -15. The added kong then lays its
        // first three tiles at -15, -17 and -19 and puts the fourth back on the middle one, at
        // -17.
        Assert.Equal([0f, -2f, -4f, -6.5f, -8.5f, -10.5f, -12.5f, -15f, -17f, -19f, -17f], tiles.Select(t => t.Transform.LocalPosition.X));
        Assert.Equal(1.1f, tiles[10].Transform.LocalPosition.Y);
        // One tile is sampled from each meld, plus the stacked one; only the kong passed with true
        // is turned over.
        Assert.Equal([0f, 180f, 0f, 0f], new[] { tiles[0], tiles[3], tiles[7], tiles[10] }.Select(t => MathF.Round(t.Transform.LocalEulerAngles.Z)));
        // Three tiles and a gap after -15 make -21.5, as the stacked tile takes no room.
        Assert.Equal(-21.5f, _manager.MyLanPaiLength);
        Assert.Equal(-17f, _manager.JGLanPaiLength);
    }

    [Fact]
    public void A_chow_and_a_flower_are_rebuilt_for_their_seat()
    {
        var tiles = Tiles(4);

        Run("m:RecoverEat(2, {t[1], t[2], t[3]}, 3, 0) m:RecoverHua(2, {t[4]}, 1)", tiles);

        Assert.All(tiles[..3], t => Assert.Same(_manager.RightLanPaiParent, t.Transform.Parent));
        Assert.Same(_manager.RightBuHuaParent, tiles[3].Transform.Parent);
        Assert.Equal((-6.5f, -2f), (_manager.RightLanPaiLength, _manager.RightBuHuaLength));
    }

    [Fact]
    public void A_missing_tile_fails_the_call_as_a_script_error_and_keeps_what_was_laid()
    {
        var tiles = Tiles(2);

        // The string is entry 2 of the script's table, while tiles[1] is entry 3.
        var error = Assert.ThrowsAny<Exception>(() => Run("m:RecoverPeng(1, {t[1], 'not a tile', t[2]}, 3, 0)", tiles));

        Assert.Contains("tile 2 of the list is missing", error.Message);
        Assert.Same(_manager.MyLanPaiParent, tiles[0].Transform.Parent);
        Assert.Null(tiles[1].Transform.Parent);
        // Tiles are laid one by one with no rollback: the first stays attached and has moved the
        // cursor by 2, and the one after the bad entry is not reached.
        Assert.Equal(-2f, _manager.MyLanPaiLength);
    }

    [Fact]
    public void Scripts_adjust_the_counters_and_read_the_cursors()
    {
        var results = _vm.DoString("""
            local m = MJHandManager.Instance
            m:setOutMjCount(4, -3)
            m:subOutMjCount(4)
            m:setOutMjCount(3, 13)
            m:subOutMjCount(3)
            return m.dmOutMjCount, m.leftOutMjCount, m.MyLanPaiLength
            """)!;

        // Numbers arrive boxed, and a boxed int does not equal a boxed long. Widening them lets
        // the test compare values whichever width the VM returns. Seat 4 is held at 0, and seat 3
        // goes from 13 to 12.
        Assert.Equal(new object?[] { 0L, 12L, 0d }, results.Select(r => r is int i ? (long)i : r is float f ? (double)f : r));
    }
}

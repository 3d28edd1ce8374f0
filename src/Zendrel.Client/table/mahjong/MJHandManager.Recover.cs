using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Melds and flowers already on the table laid without animation, as when a table is rebuilt.</summary>
public partial class MJHandManager
{
    public void RecoverEat(int viewId, LuaTable tiles, int count, int targetViewId) =>
        SetPTLanpaiPos((DeskDircetion)viewId, Tiles(tiles, count), 0, false);

    public void RecoverPeng(int viewId, LuaTable tiles, int count, int targetViewId) =>
        SetPTLanpaiPos((DeskDircetion)viewId, Tiles(tiles, count), 1, false);

    /// <summary>A concealed kong lies face down.</summary>
    public void RecoverGang(int viewId, LuaTable tiles, int count, bool faceDown, int targetViewId) =>
        SetPTLanpaiPos((DeskDircetion)viewId, Tiles(tiles, count), 3, faceDown);

    /// <summary>The pung face up, then the last tile on its middle one.</summary>
    public void RecoverJianGang(int viewId, LuaTable tiles, int count, int targetViewId)
    {
        var all = Tiles(tiles, count);
        SetPTLanpaiPos((DeskDircetion)viewId, all.GetRange(0, Math.Max(count - 1, 0)), 4, false);
        SetJGLanpaiPos((DeskDircetion)viewId, all);
    }

    public void RecoverHua(int viewId, LuaTable tiles, int count) =>
        SetBuHuaPos((DeskDircetion)viewId, Tiles(tiles, 1)[0] ?? throw new InvalidOperationException("tile 1 of the list is missing"));

    /// <summary>Entries 1 to count of a tile table; an entry that is not a scene object is missing (null).</summary>
    static List<SceneObject?> Tiles(LuaTable table, int count)
    {
        var tiles = new List<SceneObject?>(Math.Max(count, 0));
        for (var i = 1; i <= count; i++) tiles.Add(table[i] as SceneObject);
        return tiles;
    }
}

using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>A hall tile as the content lays it out: the bar below "Download_Team", the jackpot label below
/// "Effect/Caijin", and a <see cref="GameSelectItem"/> whose script table records each call with the stage and bar.</summary>
sealed class GameTileFixture
{
    public const string Recorder = """
        local calls = {}
        local tile = { calls = calls }
        for _, name in ipairs({ 'DownloadBegin', 'DownloadFail', 'DownloadComplete', 'ExtractCompleted',
                                'UpdateStart', 'UpdateIng', 'UpdateFailed', 'UpdateCompleted' }) do
            tile[name] = function(self, args)
                calls[#calls + 1] = name .. ' ' .. tostring(self == tile) .. ' ' .. #args
            end
        end
        return tile
        """;

    public GameTileFixture(LuaManager lua, int gameId, bool jackpot = true)
    {
        Tile = new SceneObject("Game_" + gameId);
        var bar = Child(Tile, "Download_Team/Download Bar");
        Bar = bar.AddComponent<UIProgressBar>();
        if (jackpot) Jackpot = Child(Tile, "Effect/Caijin/Label_Caijin").AddComponent<Label>();
        Item = Tile.AddComponent<GameSelectItem>();
        Item.SetGameID(gameId);
        Table = (LuaTable)lua.getLuaState()!.DoString(Recorder)![0]!;
        Item.SetLuaTable(Table);
    }

    public SceneObject Tile { get; }
    public UIProgressBar Bar { get; }
    public Label? Jackpot { get; }
    public GameSelectItem Item { get; }
    public LuaTable Table { get; }

    /// <summary>The script calls so far: "Name true 0" for a call with the tile's table and an empty list.</summary>
    public List<string> Calls()
    {
        using var calls = (LuaTable)Table["calls"]!;
        var seen = new List<string>();
        for (long i = 1; calls[i] is string call; i++) seen.Add(call);
        return seen;
    }

    static SceneObject Child(SceneObject root, string path)
    {
        var parent = root.Transform;
        foreach (var name in path.Split('/'))
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(parent, false);
            parent = child.Transform;
        }
        return parent.SceneObject;
    }
}

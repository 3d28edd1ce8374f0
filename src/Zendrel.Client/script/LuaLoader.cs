using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The script host's module loader: ".luac" files are decrypted with the content key before they are
/// compiled; a listed script that is missing or does not load is fetched again by its list entry.</summary>
public class LuaLoader : LuaFileLoader
{
    /// <summary>How long the loader waits for a script fetched again.</summary>
    static readonly TimeSpan RepairWait = TimeSpan.FromSeconds(30);

    protected override byte[] Decode(byte[] bytes, string path) => Mp3.DecodeMp(bytes);

    /// <summary>Fetches the first listed file among <paramref name="paths"/> that differs from its list, and waits
    /// for it: a require cannot wait a frame.</summary>
    protected override bool Repair(IReadOnlyList<string> paths)
    {
        if (AppFacade.Instance.GetManager<GameManager>(ManagerName.Game) is not { } game) return false;
        foreach (var path in paths)
        {
            if (game.RepairFile(path) is not { } download) continue;
            if (!download.Running.Wait(RepairWait))
            {
                Log.Error("script " + path + " was not fetched again within " + RepairWait.TotalSeconds + " s");
                return false;
            }
            if (download.Error != null)
            {
                Log.Error("script " + path + " could not be fetched again: " + download.Error);
                return false;
            }
            Log.Info("script " + path + " fetched again from its list");
            return true;
        }
        return false;
    }
}

using Zendrel.Engine;

namespace Zendrel;

// A package left in the data folder by a run that ended during its extraction.
public partial class GameManager
{
    /// <summary>Removes the downloaded package of an installed resource, and its staged download, when a run that
    /// stopped after the content counted as installed left them behind.</summary>
    void RemoveLeftoverPackage(int resID)
    {
        var archive = _dataPath + GetResNameByID(resID);
        foreach (var file in (string[])[archive, StagedFile.TempPathFor(archive)])
        {
            if (!File.Exists(file)) continue;
            Log.Info("removing a package left by an earlier run: " + file);
            DeletePackage(file);
        }
    }
}

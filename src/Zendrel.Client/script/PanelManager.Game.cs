/*
 * Loads the bundles of a game screen one after another and joins their copies into a single object
 * tree, driven as a coroutine on the panel manager. The script's list is first turned into plain
 * entries, then each pass reads, decodes, loads, caches and instantiates one bundle before the
 * next begins. Only the last pass binds the script component and calls back. The current request
 * is shared through downloadWWW, from which Update computes panelProgress each frame.
 */
using System.Collections;
using System.Globalization;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Lua;

namespace Zendrel;

// A game's table screen built from several bundles of its package, nested as the script's list says.
public partial class PanelManager
{
    /// <summary>Starts <see cref="StartCreateGamePanel"/> on this component.</summary>
    public void CreateGamePanel(int gameID, bool showProgress, LuaFunction? func, LuaTable? lt, LuaTable lPanel) =>
        StartCoroutine(StartCreateGamePanel(gameID, showProgress, func, lt, lPanel));

    /// <summary>
    /// Builds the entries of lPanel in order: the first is the panel (name + "Panel"), each later one hangs under
    /// the panel's child at its "depend" path (the panel itself when empty). A missing bundle, asset or child
    /// stops the routine with an error; the loading screen then stays and func is not called.
    /// </summary>
    public IEnumerator StartCreateGamePanel(int gameID, bool showProgress, LuaFunction? func, LuaTable? lt, LuaTable lPanel)
    {
        // With no request set, Update returns early, so a previous load cannot overwrite the
        // progress reset below.
        downloadWWW = null;
        if (showProgress)
        {
            panelProgress = mExtraProgress = 0f;
            LoadingScreen.ResetProgressValue();
            LoadingScreen.ShowGameLoading(true, LoadingProgressType.GameLoading);
        }
        else LoadingScreen.ShowLoadingTips(true, "");

        // Reading the whole list first makes a malformed one fail before any bundle is loaded.
        var entries = ReadPanelList(lPanel);
        SceneObject? panel = null;
        for (int i = 0; i < entries.Count; i++)
        {
            var (name, depend) = entries[i];
            // Game 12 with name "Table" gives "Game_12/Prefabs/Table"; the "Panel" suffix goes
            // only on the object's name, not on the path.
            var relativePath = "Game_" + gameID.ToString(CultureInfo.InvariantCulture) + "/Prefabs/" + name;
            var bundlePath = Resources.BuildPath(relativePath);
            Log.Info("StartCreateGamePanel " + bundlePath);
            if (!ResourceManager.IsInsideDataFolder(bundlePath))
                throw new InvalidOperationException("StartCreateGamePanel: bundle path outside the data folder refused: " + relativePath);

            byte[] data;
            try
            {
                data = File.ReadAllBytes(bundlePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidOperationException("StartCreateGamePanel: bundle '" + bundlePath + "' cannot be read: " + e.Message, e);
            }
            var request = AssetBundle.LoadFromMemoryAsync(Mp3.ABWav(data)!, bundlePath);
            // Update now adds mExtraProgress, which keeps growing across entries, to this
            // request's progress: 0.25 loaded plus 0.5 extra shows 0.75, capped at 1.
            downloadWWW = request;
            yield return request;
            var bundle = request.AssetBundle
                ?? throw new InvalidOperationException("StartCreateGamePanel: '" + bundlePath + "' is not a bundle: " + request.Error);

            Resources.AddBundleCache(bundlePath, bundle);
            var template = bundle.LoadAsset<Template>(name);
            // When the cache holds another bundle for this path, this one has no owner and is
            // unloaded; false keeps the template, which is instantiated below.
            if (Resources.GetAssetBundle(bundlePath) != bundle) bundle.Unload(false);
            yield return new WaitForEndOfFrame();
            if (template == null) throw new InvalidOperationException("StartCreateGamePanel: '" + bundlePath + "' holds no template '" + name + "'");

            Resources.AddResCache(bundlePath, template);
            GameResManager.Instance?.AddGameResURL(relativePath);
            var copy = template.Instantiate();
            copy.Name = name;
            yield return new WaitForEndOfFrame();

            if (panel == null)
            {
                panel = copy;
                // GetPanel and ClosePanel search for name + "Panel", so the suffix is what lets
                // them find this screen.
                panel.Name = name + PanelSuffix;
                Place(copy, null);
            }
            else
            {
                // The path is resolved from the panel, not from the previous entry, so a part can
                // hang under an earlier part only by a path through it.
                var parent = string.IsNullOrEmpty(depend) ? panel.Transform : panel.Transform.Find(depend)
                    ?? throw new InvalidOperationException("StartCreateGamePanel: panel '" + panel.Name + "' has no child '" + depend + "' for " + name);
                Place(copy, parent);
            }

            // Script binding waits until every part is attached, so the script starts with the
            // complete tree.
            if (i < entries.Count - 1) continue;
            panel.AddComponent<LuaBehaviour>().OnInit(relativePath, null, lt);
            if (func != null)
            {
                // The function receives the last entry's copy, which is the panel itself only when
                // the list has one entry.
                using (func) func.Invoke(copy);
            }
            Log.Info("StartCreateGamePanel------>>>>" + name);
            if (showProgress)
            {
                // Both are set because Update recomputes the sum during the frame waited for; an
                // extra of 1 holds it at 1.
                mExtraProgress = panelProgress = 1f;
                yield return new WaitForEndOfFrame();
                if (gameID != KeepsLoadingScreenGame) LoadingScreen.ShowGameLoading(false, LoadingProgressType.None);
            }
            else LoadingScreen.ShowLoadingTips(false, "");
        }
    }

    /// <summary>The (name, depend) entries 1 … l of the list; "l" may be a number or a text.</summary>
    static List<(string Name, string Depend)> ReadPanelList(LuaTable lPanel)
    {
        // Going through text accepts both 3 and "3"; a missing "l" becomes empty text and is
        // rejected, as is 2.5.
        var countText = Convert.ToString(lPanel["l"], CultureInfo.InvariantCulture);
        if (!int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            throw new FormatException("StartCreateGamePanel: the panel count \"" + countText + "\" is not a whole number");
        var entries = new List<(string, string)>(Math.Max(count, 0));
        if (count <= 0) return entries;
        using var data = lPanel["data"] as LuaTable ?? throw new FormatException("StartCreateGamePanel: the panel list has no \"data\" table");
        // Script lists count from 1, so data[1] becomes entry 0, the panel.
        for (int i = 1; i <= count; i++)
        {
            using var entry = data[i] as LuaTable ?? throw new FormatException("StartCreateGamePanel: panel entry " + i + " is missing");
            var name = entry["name"] as string ?? throw new FormatException("StartCreateGamePanel: panel entry " + i + " has no name");
            entries.Add((name, entry["depend"] as string ?? ""));
        }
        return entries;
    }
}

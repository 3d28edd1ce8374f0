using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Brings the running hall up to date with a new build of its content, for content development: the changed
/// files are copied from the build into the data folder, the open panels are closed, the changed scripts run
/// again, the changed bundles leave the cache and the panels open again. Everything else the scripts hold (the
/// signed-in player, the links) stays as it is. Panels that a failed reload closed open again with the next one.
/// Main thread only.
/// </summary>
public sealed class HallReload
{
    const string ScriptFolder = "lua/";
    const string PanelFolder = "Prefabs/";
    const string PanelSuffix = "Panel";

    readonly List<(string Name, bool FirstGui)> _closed = [];

    /// <summary>Applies the hall files <paramref name="changed"/> ("lua/Logic/HallPanel.lua",
    /// "Prefabs/HallPanel.unity3d") of the build in <paramref name="built"/>; returns the panels opened again.</summary>
    /// <exception cref="Lua.LuaScriptException">A changed script fails when it runs; the panels stay closed.</exception>
    public IReadOnlyList<string> Apply(string built, IReadOnlyCollection<string> changed)
    {
        var panels = AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel) ?? throw new InvalidOperationException("no panel manager is registered");
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource) ?? throw new InvalidOperationException("no resource manager is registered");
        var scripts = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua) ?? throw new InvalidOperationException("no script host is registered");

        var modules = changed.Where(IsScript).Select(ModuleName).ToList();
        foreach (var (panel, firstGui) in OpenPanels())
        {
            var name = panel.Name[..^PanelSuffix.Length];
            if (modules.Count == 0 && !changed.Contains(PanelFolder + panel.Name + AppConst.ExtName)) continue;
            EngineObject.DestroyImmediate(panel);
            if (!_closed.Contains((name, firstGui))) _closed.Add((name, firstGui));
        }
        foreach (var path in changed) CopyIntoDataFolder(built, path);
        foreach (var path in changed.Where(p => p.EndsWith(AppConst.ExtName, StringComparison.Ordinal)))
            resources.DeleteAB(path);
        foreach (var module in modules) scripts.DoFile(module);
        var reopened = _closed.Where(p => panels.GetPanel(p.Name) == null).ToList();
        _closed.Clear();
        foreach (var (name, firstGui) in reopened) panels.CreatePanel(name, false, firstGui, null, null, "");
        return [.. reopened.Select(p => p.Name)];
    }

    static bool IsScript(string path) =>
        path.StartsWith(ScriptFolder, StringComparison.Ordinal) && (path.EndsWith(".lua", StringComparison.Ordinal) || path.EndsWith(".luac", StringComparison.Ordinal));

    /// <summary>"lua/Logic/HallPanel.lua" → "Logic/HallPanel".</summary>
    static string ModuleName(string path) => Path.ChangeExtension(path[ScriptFolder.Length..], null).Replace('\\', '/');

    /// <summary>The panels the panel manager opened and that are still open, with the UI root they hang under.</summary>
    static List<(SceneObject Panel, bool FirstGui)> OpenPanels()
    {
        var open = new List<(SceneObject, bool)>();
        foreach (var (tag, first) in new[] { ("GuiOne", true), ("GuiTwo", false) })
        {
            if (SceneObject.FindWithTag(tag) is not { } root) continue;
            foreach (var child in root.Transform.Children)
                if (child.SceneObject.GetComponent<LuaBehaviour>() is { } behaviour && child.SceneObject.Name.EndsWith(PanelSuffix, StringComparison.Ordinal) &&
                    behaviour.bundlePath == PanelFolder + child.SceneObject.Name)
                    open.Add((child.SceneObject, first));
        }
        return open;
    }

    /// <summary>Replaces the data folder's copy of a hall file with the build's (or removes it when the build has none).</summary>
    static void CopyIntoDataFolder(string built, string path)
    {
        var source = Path.Combine(built, path);
        var target = Path.GetFullPath(Util.DataPath + path);
        if (!target.StartsWith(Path.GetFullPath(Util.DataPath), StringComparison.Ordinal))
            throw new InvalidOperationException(path + " is outside the data folder");
        if (!File.Exists(source))
        {
            File.Delete(target);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var staged = target + ".reload";
        File.Copy(source, staged, overwrite: true);
        File.Move(staged, target, overwrite: true);
    }
}

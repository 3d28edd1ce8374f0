namespace Zendrel.Engine;

/// <summary>Loads scenes on the running host.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => EngineHost.Require().Runtime.Scenes.Active;

    /// <summary>
    /// Destroys every object not kept alive, makes a new empty active scene and calls <paramref name="build"/>
    /// to fill it (new objects join it as roots).
    /// </summary>
    public static Scene LoadScene(string name, Action<Scene>? build = null)
    {
        var scene = EngineHost.Require().Runtime.Scenes.Replace(name, []);
        build?.Invoke(scene);
        return scene;
    }

    /// <summary>Destroys every object not kept alive and installs <paramref name="root"/> as the new scene's root.</summary>
    public static Scene LoadScene(string name, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Transform.Parent != null) root.Transform.SetParent(null);
        return EngineHost.Require().Runtime.Scenes.Replace(name, [root]);
    }
}

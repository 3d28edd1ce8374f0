using System.Collections;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Builds a table game's screens and effects from its installed package ("Game_" + id below the data folder),
/// keeps the bundles it opened and frees them all when the game is left. Main thread only.
/// </summary>
[LuaBind]
public class GameResManager : Behaviour
{

    public Transform? GameUiParent;
    public Transform? GameEffectParent;
    List<string> loadedResList = new();

    [LuaHide]
    public GameResManager() { }

    /// <summary>The cached instance, else the one found in the scene.</summary>
    public static GameResManager? Instance => ClientRun.Current.Found<GameResManager>();

    /// <summary>Relative bundle paths opened for the current game, each once.</summary>
    public IReadOnlyList<string> LoadedResList => loadedResList;

    static ResourceManager Resources =>
        AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)
        ?? throw new InvalidOperationException("no resource manager is registered");

    static string GamePath(int gameID, string path) => "Game_" + gameID + "/" + path;

    /// <summary>Makes a copy of the game's template Prefabs/name under the game's UI or effect parent.</summary>
    public void CreateGameRes(int gameID, string name, bool isUI, LuaFunction? func, LuaTable? lt)
    {
        Log.Info("++++++++++++++++++ StartCreateGameRes ++++++++++++++++");
        LoadGameGameobject(gameID, "Prefabs/" + name, copy =>
        {
            if (copy == null) return;
            Place(copy, name, isUI ? GameUiParent : GameEffectParent);
            if (isUI) AttachBehaviour(copy, name, name, lt);
            else copy.SendMessage("PlayEffectAnimation");
            Answer(func, lt, copy);
        });
    }

    /// <summary>As <see cref="CreateGameRes"/> for a screen, named newName and placed under parent.</summary>
    public void CreateGameResToParent(int gameID, string name, string newName, SceneObject? parent, LuaFunction? func, LuaTable? lt)
    {
        Log.Info("++++++++++++++++++ StartCreateGameRes ++++++++++++++++");
        LoadGameGameobject(gameID, "Prefabs/" + name, copy =>
        {
            if (copy == null) return;
            Place(copy, newName, parent?.Transform);
            AttachBehaviour(copy, name, newName, lt);
            Answer(func, lt, copy);
        });
    }

    static void Place(SceneObject copy, string name, Transform? parent)
    {
        copy.Name = name;
        var layer = LayerMask.NameToLayer("Game");
        if (layer >= 0) copy.Layer = layer;
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
    }

    static void AttachBehaviour(SceneObject copy, string name, string logName, LuaTable? lt)
    {
        copy.AddComponent<LuaBehaviour>().OnInit("Prefabs/" + name, null, lt);
        Log.Info("StartCreateGameRes------>>>>" + logName);
    }

    static void Answer(LuaFunction? func, LuaTable? lt, SceneObject copy)
    {
        if (func == null) return;
        using (func) func.Invoke(lt, copy);
    }

    public void LoadGameGameobject(int gameID, string path, Action<SceneObject?>? onLoadComplete)
    {
        var resPath = GamePath(gameID, path);
        Resources.LoadGameObjectRes(resPath, copy =>
        {
            AddGameResURL(resPath);
            onLoadComplete?.Invoke(copy);
        }, false);
    }

    public void LoadGameTexture(int gameID, string path, Action<Texture2D?>? onLoadComplete)
    {
        var resPath = GamePath(gameID, path);
        Resources.LoadTextureRes(resPath, texture =>
        {
            AddGameResURL(resPath);
            onLoadComplete?.Invoke(texture);
        }, false);
    }

    public void LoadGameAudioClip(int gameID, string path, Action<AudioClip?>? onLoadComplete)
    {
        var resPath = GamePath(gameID, path);
        Resources.LoadAudioClipRes(resPath, clip =>
        {
            AddGameResURL(resPath);
            onLoadComplete?.Invoke(clip);
        }, false);
    }

    /// <summary>Routine: loads the game's texture Textures/texturePath and hands it over.</summary>
    public IEnumerator LoadTexture(int gameID, string texturePath, Action<Texture2D?>? onComplete)
    {
        var arrived = false;
        LoadGameTexture(gameID, "Textures/" + texturePath, texture =>
        {
            arrived = true;
            onComplete?.Invoke(texture);
        });
        while (!arrived) yield return null;
    }

    public void SetGameParents(SceneObject gameui, SceneObject effect)
    {
        Log.Info("SetGameParents=>" + gameui.Name + " / ==>" + effect.Name);
        GameUiParent = gameui.Transform;
        GameEffectParent = effect.Transform;
    }

    public void SetMaterialOffset(SceneObject obj, int materialIndex, string key, float x, float y) =>
        LuaBehaviour.MaterialOf<MeshRenderer>(obj, materialIndex).SetTextureOffset(key, new Vector2(x, y));

    public void AddGameResURL(string url)
    {
        if (!loadedResList.Contains(url)) loadedResList.Add(url);
    }

    /// <summary>Deletes every bundle opened for the game (bundle, assets and cache entry) and frees unused memory.</summary>
    public void UnLoadAllGameRes()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        foreach (var path in loadedResList) resources?.DeleteAB(path);
        loadedResList = new();
        Util.ClearMemory();
    }
}

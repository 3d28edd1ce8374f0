using System.Collections;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Turns a short bundle path into its loaded asset: reads the file, undoes the head transform, loads the bundle and
/// takes the asset it is named after. Requests for a path in flight wait behind the first one. Main thread only.
/// </summary>
[LuaBind(Table = "Zendrel")]
public partial class ResourceManager : Manager
{
    const string BundleEnding = Zendrel.Engine.Bundles.BundleFile.Ending;

    readonly Dictionary<string, AssetBundle> mLoadedBundle = new();
    readonly Dictionary<string, object> mLoadedResDic = new();
    readonly Dictionary<string, List<LoadAction>> mLoadingResActionDic = new();

    [LuaHide]
    public ResourceManager() { }

    /// <summary>File extensions per kind, read only by <see cref="CheckExtendExists"/>.</summary>
    public Dictionary<ResType, string[]> ResExtends { get; } = new();

    /// <summary>Empties the caches (open bundles stay open) and loads the shared dialog templates, then calls func.</summary>
    public void Initialize(System.Action? func)
    {
        mLoadedBundle.Clear();
        mLoadedResDic.Clear();
        mLoadingResActionDic.Clear();
        StartCoroutine(LoadShareAssets(func));
    }

    /// <summary>Data folder + path, with ".unity3d" added unless the path ends so.</summary>
    public string BuildPath(string path, ResType type) => BuildPath(path);

    public string BuildPath(string path) =>
        Util.DataPath + (path.EndsWith(BundleEnding, StringComparison.Ordinal) ? path : path + BundleEnding);

    public void LoadGameObjectRes(string path, Action<SceneObject?>? onLoadComplete) => LoadGameObjectRes(path, onLoadComplete, true);

    /// <summary>Hands a fresh copy of the template to the callback, also when the template comes from the cache.</summary>
    public void LoadGameObjectRes(string path, Action<SceneObject?>? onLoadComplete, bool isUnload) =>
        LoadResAsync<Template>(path, onLoadComplete == null ? null : template => onLoadComplete(Copy(template)), isUnload, ResType.Template);

    /// <summary>A scene copy of the template; none, with the fault logged, when it cannot be built.</summary>
    internal static SceneObject? Copy(Template? template)
    {
        if (template == null) return null;
        try
        {
            return template.Instantiate();
        }
        catch (TemplateException e)
        {
            Log.Error("template '" + template.SourceName + "' cannot be built: " + e.Message);
            return null;
        }
    }

    public void LoadTextureRes(string path, Action<Texture2D?>? onLoadComplete) => LoadTextureRes(path, onLoadComplete, true);

    public void LoadTextureRes(string path, Action<Texture2D?>? onLoadComplete, bool isUnload) =>
        LoadResAsync(path, onLoadComplete, isUnload, ResType.Texture);

    public void LoadAudioClipRes(string path, Action<AudioClip?>? onLoadComplete) => LoadAudioClipRes(path, onLoadComplete, true);

    public void LoadAudioClipRes(string path, Action<AudioClip?>? onLoadComplete, bool isUnload) =>
        LoadResAsync(path, onLoadComplete, isUnload, ResType.AudioClip);

    public void LoadVideoClipRes(string path, Action<VideoClip?>? onLoadComplete) => LoadVideoClipRes(path, onLoadComplete, true);

    public void LoadVideoClipRes(string path, Action<VideoClip?>? onLoadComplete, bool isUnload) =>
        LoadResAsync(path, onLoadComplete, isUnload, ResType.VideoClip);

    /// <summary>The worker of the loaders: answers from the cache at once, else queues behind a load in flight or starts one.</summary>
    [LuaHide]
    public void LoadResAsync<T>(string path, Action<T?>? onLoadComplete, bool isUnload, ResType type) where T : class
    {
        var resPath = BuildPath(path, type);
        if (mLoadedResDic.TryGetValue(resPath, out var cached))
        {
            onLoadComplete?.Invoke(cached as T);
            return;
        }
        if (!IsInsideDataFolder(resPath))
        {
            Log.Error("ResourceManager: bundle path outside the data folder refused: " + path);
            onLoadComplete?.Invoke(null);
            return;
        }
        var action = LoadAction.For(onLoadComplete);
        if (mLoadingResActionDic.TryGetValue(resPath, out var waiting))
        {
            waiting.Add(action);
            return;
        }
        mLoadingResActionDic[resPath] = [action];
        StartCoroutine(LoadBundleAsset<T>(resPath, isUnload, LoadGameResComplete));
    }

    IEnumerator LoadBundleAsset<T>(string resPath, bool isUnload, Action<string, object?> completion) where T : class
    {
        return EncryptAB(resPath, bundle =>
        {
            var asset = bundle?.LoadAsset(Path.GetFileNameWithoutExtension(resPath), typeof(T)) as T;
            if (bundle != null)
            {
                if (isUnload) bundle.Unload(false);
                else mLoadedBundle[resPath] = bundle;
            }
            completion(resPath, asset);
        });
    }

    /// <summary>Caches the asset and answers every waiting request in order. A failed load (no asset) is not
    /// cached, so the path leaves the loading state and a later request tries again.</summary>
    [LuaHide]
    public void LoadGameResComplete(string resPath, object? asset)
    {
        if (asset != null) mLoadedResDic[resPath] = asset;
        if (!mLoadingResActionDic.Remove(resPath, out var waiting)) return;
        foreach (var action in waiting)
        {
            try
            {
                action.Complete(asset);
            }
            catch (Exception e)
            {
                Log.Error("a callback for '" + resPath + "' failed: " + e.Message, e);
            }
        }
    }

    /// <summary>Reads one bundle file by full path, undoes its head transform and loads it; the callback gets the
    /// bundle, or none when the file cannot be read or is not a bundle. A file that fails is fetched again by its
    /// list entry when it differs from the listed digest, and loaded once more. Posts the pending load under resPath.</summary>
    public IEnumerator EncryptAB(string resPath, Action<AssetBundle?>? onLoadAB)
    {
        var load = new BundleLoad();
        yield return ReadBundle(resPath, load);
        if (load.Bundle == null && AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)?.RepairFile(resPath) is { } download)
        {
            yield return download;
            if (download.Error != null) Log.Error("bundle '" + resPath + "' could not be fetched again: " + download.Error);
            else
            {
                Log.Info("bundle '" + resPath + "' fetched again from its list");
                yield return ReadBundle(resPath, load);
            }
        }
        onLoadAB?.Invoke(load.Bundle);
    }

    sealed class BundleLoad
    {
        public AssetBundle? Bundle;
    }

    IEnumerator ReadBundle(string resPath, BundleLoad load)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(resPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("bundle '" + resPath + "' cannot be read: " + e.Message);
            yield break;
        }
        var request = AssetBundle.LoadFromMemoryAsync(Mp3.ABWav(data)!, resPath);
        NotifacitionCenter.getInstance().postNotification(resPath, request);
        yield return request;
        load.Bundle = request.AssetBundle;
    }

    public AssetBundle? GetAssetBundle(string keyPath) => mLoadedBundle.GetValueOrDefault(keyPath);

    /// <summary>Stores the bundle unless one is stored under the path already (the first one stays).</summary>
    public void AddBundleCache(string resPath, AssetBundle bundle) => mLoadedBundle.TryAdd(resPath, bundle);

    public void AddResCache(string resPath, object asset) => mLoadedResDic.TryAdd(resPath, asset);

    public void UnloadAB(string path) => UnloadABFullPath(BuildPath(path));

    public void DeleteAB(string path) => DeleteABFullPath(BuildPath(path));

    /// <summary>Closes the open bundle keeping what was taken from it; the cached asset still answers requests.</summary>
    public void UnloadABFullPath(string resPath)
    {
        if (mLoadedBundle.Remove(resPath, out var bundle)) bundle.Unload(false);
    }

    /// <summary>Closes the open bundle with everything taken from it and drops the cached asset.</summary>
    public void DeleteABFullPath(string resPath)
    {
        if (mLoadedBundle.Remove(resPath, out var bundle)) bundle.Unload(true);
        mLoadedResDic.Remove(resPath);
    }

    /// <summary>Closes every open bundle with its assets and drops their cached assets; assets of closed bundles stay.</summary>
    public void DeleteAllAB()
    {
        foreach (var (resPath, bundle) in mLoadedBundle)
        {
            if (!bundle.IsUnloaded) bundle.Unload(true);
            mLoadedResDic.Remove(resPath);
        }
        mLoadedBundle.Clear();
    }

    /// <summary>The first extension under which the file exists (a leading "Assets" dropped), or the empty text.</summary>
    public string CheckExtendExists(string path, string[] extends)
    {
        var relative = path.StartsWith("Assets/", StringComparison.Ordinal) ? path[6..] : path;
        var baseName = Application.DataPath + relative;
        foreach (var extension in extends)
            if (File.Exists(baseName + extension)) return extension;
        Log.Error("无目标文件，或文件后缀不在配置中 resPath " + path);
        return "";
    }

    /// <summary>Loads a WAV, MP3 or Ogg file from the device's storage and calls back with the clip.</summary>
    public void LoadAudioClipFromMusicFile(string path, LuaFunction? callback)
    {
        Log.Info("ResourceManager LoadAudioClipFromMusicFile " + path);
        StartCoroutine(_loadAudioClipFromMusicFile(path, callback));
    }

    IEnumerator _loadAudioClipFromMusicFile(string path, LuaFunction? callback)
    {
        var lower = path.ToLowerInvariant();
        if (!(lower.EndsWith(".wav") || lower.EndsWith(".mp3") || lower.EndsWith(".ogg")))
        {
            Log.Info("ResourceManager LoadAudioClipFromMusicFile unknow format " + path);
            callback?.Dispose();
            yield break;
        }
        var request = WebRequest.Get("file:///" + path.TrimStart('/'));
        yield return request;
        if (request.Error != null || !request.IsDone || request.Bytes == null)
        {
            Log.Error("ResourceManager LoadAudioClipFromMusicFile error: " + request.Error);
            callback?.Dispose();
            yield break;
        }
        AudioClip clip;
        try
        {
            clip = AudioClip.Decode(request.Bytes, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException or EndOfStreamException)
        {
            Log.Error("ResourceManager LoadAudioClipFromMusicFile error: " + e.Message);
            callback?.Dispose();
            yield break;
        }
        if (callback == null) yield break;
        using (callback) callback.Invoke(clip);
    }

    /// <summary>Whether the full path lies inside the data folder (no ".." escaping it).</summary>
    internal static bool IsInsideDataFolder(string fullPath)
    {
        var root = Path.GetFullPath(Util.DataPath);
        return Path.GetFullPath(fullPath).StartsWith(root, StringComparison.Ordinal);
    }

    protected override void OnDestroy()
    {
        DeleteAllAB();
        Log.Info("~ResourceManager was destroy!");
    }
}

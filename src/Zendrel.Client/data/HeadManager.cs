using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Avatar pictures: fetched from web addresses through a file cache emptied at every start ("TextureCache"), a
/// list of picture widgets filled one at a time in list order (ranking lists), and the numbered built-in default
/// avatars ("Head/img_" + (face id + 1)). Main thread only.
/// </summary>
[LuaBind]
public class HeadManager : Behaviour
{
    public const int DefaultHeadSlots = 200;
    const string DefaultHeadPrefix = "Head/img_";

    public string path = "";
    readonly Dictionary<string, Texture2D> mHeadList = [];
    readonly List<string> rankHeadInfoURL = [];
    readonly List<SceneObject> rankHeadInfoObj = [];
    Texture2D?[] defaultHeadTex = [];
    Coroutine? rankRoutine;

    [LuaHide]
    public HeadManager() { }

    /// <summary>The scene's avatar manager, found on first use in a run.</summary>
    public static HeadManager? Instance => ClientRun.Current.Found<HeadManager>();

    protected override void Awake()
    {
        path = Application.PersistentDataPath + "/TextureCache/";
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        SetDefaultHeadLength(DefaultHeadSlots);
    }

    protected override void OnDestroy() => ClientRun.Current.Forget(this);

    /// <summary>The cache file of an address: the address text's hash, stable within a run.</summary>
    public string CacheFile(string url) => path + url.GetHashCode();

    public void GetUserHeadTexture(int userId, string url, LuaTable? lt, LuaFunction? callback)
    {
        Directory.CreateDirectory(path);
        GetAsyncTexture(userId, url, lt, callback);
    }

    /// <summary>Calls back with the picture at <paramref name="url"/>, from the cache file when this run fetched it
    /// before; a failed fetch is logged and calls nothing. <paramref name="userId"/> is not used.</summary>
    public void GetAsyncTexture(int userId, string url, LuaTable? lt, LuaFunction? callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        StartCoroutine(FetchPicture(url, lt, callback));
    }

    public void AddRankHeadInfo(string url, SceneObject obj)
    {
        rankHeadInfoURL.Add(url);
        rankHeadInfoObj.Add(obj);
    }

    /// <summary>Fills the listed widgets in order, one download at a time; an address fetched before is shown at once.</summary>
    public void BeginLoadRankHead() => rankRoutine = StartCoroutine(LoadRankHeads());

    public void StopCoroutines()
    {
        rankHeadInfoURL.Clear();
        rankHeadInfoObj.Clear();
        if (rankRoutine != null) StopCoroutine(rankRoutine);
        rankRoutine = null;
    }

    public void UnLoad() => mHeadList.Clear();

    public void ClearAllHeadTexture()
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    public void SetDefaultHeadLength(int length) => defaultHeadTex = new Texture2D?[Math.Max(0, length)];

    /// <summary>The built-in avatar of the face id, loaded on first use; null for an id out of range or a missing picture.</summary>
    public Texture2D? GetDefaultHeadTexture(int faceID)
    {
        if (faceID < 0 || faceID >= defaultHeadTex.Length) return null;
        return defaultHeadTex[faceID] ??= PackagedResources.LoadTexture(DefaultHeadPrefix + (faceID + 1));
    }

    public int GetDefaultHeadCount() => defaultHeadTex.Length;

    /// <summary>Calls (table, picture) when a table is given, else (picture); the function is released after.</summary>
    internal static void CallBack(LuaTable? lt, LuaFunction callback, Texture2D picture)
    {
        using (callback)
        {
            if (lt != null) callback.Invoke(lt, picture);
            else callback.Invoke(picture);
        }
    }

    /// <summary>The picture a finished request brought, or null (logged) when it is not one.</summary>
    internal static Texture2D? DecodePicture(WebRequest request, string what)
    {
        try
        {
            return Texture2D.Decode(request.Bytes ?? [], what);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("url " + what + " Error " + e.Message);
            return null;
        }
    }

    IEnumerator FetchPicture(string url, LuaTable? lt, LuaFunction? callback)
    {
        var cached = CacheFile(url);
        var fromCache = File.Exists(cached);
        var request = WebRequest.Get(fromCache ? "file://" + cached : url);
        yield return request;
        if (request.Error != null)
        {
            Log.Warning("url " + url + " Error " + request.Error);
            callback?.Dispose();
            yield break;
        }
        if (DecodePicture(request, url) is not { } picture)
        {
            callback?.Dispose();
            yield break;
        }
        if (!fromCache)
        {
            try
            {
                Directory.CreateDirectory(path);
                AtomicFile.WriteAllBytes(cached, picture.Image.EncodePng());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("avatar cache " + cached + " not written: " + e.Message);
            }
        }
        if (callback != null) CallBack(lt, callback, picture);
    }

    IEnumerator LoadRankHeads()
    {
        for (var i = 0; i < rankHeadInfoURL.Count && i < rankHeadInfoObj.Count; i++)
        {
            var url = rankHeadInfoURL[i];
            var widget = rankHeadInfoObj[i];
            if (!widget.IsAlive) continue;
            if (mHeadList.TryGetValue(url, out var known))
            {
                Show(widget, known);
                continue;
            }
            var request = WebRequest.Get(url);
            yield return request;
            if (request.Error != null)
            {
                Log.Warning(request.Error);
                continue;
            }
            if (DecodePicture(request, url) is not { } picture) continue;
            mHeadList[url] = picture;
            if (widget.IsAlive) Show(widget, picture);
        }
        rankHeadInfoURL.Clear();
        rankHeadInfoObj.Clear();
        rankRoutine = null;
    }

    static void Show(SceneObject widget, Texture2D picture)
    {
        if (widget.GetComponent<UITexture>() is { } texture) texture.MainTexture = picture;
    }
}

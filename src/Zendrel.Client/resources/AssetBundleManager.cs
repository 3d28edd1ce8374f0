using System.Collections;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A run-wide cache of bundles fetched by address (http, https or file). Main thread only.</summary>
[LuaBind]
public static class AssetBundleManager
{
    static Dictionary<string, AssetBundle> dictAssetBundle = new();
    static Dictionary<string, bool> dicAssetBundleDownloaded = new();
    static List<string> listAssetBundleDownloaded = new();

    public static AssetBundle? GetAssetBundle(string url) => dictAssetBundle.GetValueOrDefault(url);

    /// <summary>Stores the bundle unless the address is stored already.</summary>
    public static void AddAssetBundle(string url, AssetBundle bundle)
    {
        if (!dictAssetBundle.TryAdd(url, bundle)) return;
        dicAssetBundleDownloaded[url] = true;
    }

    public static void DeleteAssetBundle(string url)
    {
        if (!dictAssetBundle.TryGetValue(url, out var bundle)) return;
        try
        {
            bundle.Unload(true);
        }
        catch (Exception e)
        {
            Log.Warning("AssetBundleManager.DeleteAllAssetBundle url=>" + url + " Exception ex=>" + e.Message);
        }
        dictAssetBundle.Remove(url);
        dicAssetBundleDownloaded.Remove(url);
    }

    /// <summary>Frees the bundles fetched by <see cref="DownloadAssetBundle"/>; those added by hand stay.</summary>
    public static void DeleteAllAssetBundle()
    {
        foreach (var url in listAssetBundleDownloaded)
            if (dictAssetBundle.ContainsKey(url)) DeleteAssetBundle(url);
        listAssetBundleDownloaded = new();
    }

    /// <summary>Closes every stored bundle keeping its assets and forgets them all (the download list stays).</summary>
    public static void UnloadAll()
    {
        try
        {
            foreach (var bundle in dictAssetBundle.Values) bundle.Unload(false);
        }
        catch (Exception e)
        {
            Log.Warning("AssetBundleManager.UnloadAll Exception ex=>" + e.Message);
            Util.ClearMemory();
        }
        dictAssetBundle = new();
        dicAssetBundleDownloaded = new();
    }

    /// <summary>
    /// Fetches the bundle at url unless it is stored; a fetch of the same address in flight is waited for. The
    /// bundle's head is undone as for bundle files. A failed fetch clears its in-flight mark, so a later call retries.
    /// </summary>
    /// <exception cref="InvalidOperationException">"WWW download:" + the error, when the fetch fails.</exception>
    public static IEnumerator DownloadAssetBundle(string url, int level)
    {
        while (dicAssetBundleDownloaded.TryGetValue(url, out var done) && !done) yield return new WaitForEndOfFrame();
        dicAssetBundleDownloaded.TryAdd(url, false);
        if (dictAssetBundle.ContainsKey(url)) yield break;

        var request = WebRequest.Get(url);
        yield return request;
        var error = request.Error;
        AssetBundle? bundle = null;
        if (error == null)
        {
            try
            {
                bundle = AssetBundle.LoadFromMemory(Mp3.ABWav(request.Bytes ?? [])!, url);
            }
            catch (BundleException e)
            {
                error = e.Message;
            }
        }
        if (bundle == null)
        {
            dicAssetBundleDownloaded.Remove(url);
            Log.Error("该资源已下载 " + url);
            throw new InvalidOperationException("WWW download:" + error);
        }
        dictAssetBundle[url] = bundle;
        dicAssetBundleDownloaded[url] = true;
        listAssetBundleDownloaded.Add(url);
    }
}

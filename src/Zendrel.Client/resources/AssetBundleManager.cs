using System.Collections;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The current run's cache of bundles fetched by address (http, https or file). Main thread only.</summary>
[LuaBind]
public static class AssetBundleManager
{
    static Dictionary<string, AssetBundle> dictAssetBundle => ClientRun.Current.Bundles;
    static Dictionary<string, bool> dicAssetBundleDownloaded => ClientRun.Current.BundlesDownloaded;

    static List<string> listAssetBundleDownloaded
    {
        get => ClientRun.Current.BundleDownloads;
        set => ClientRun.Current.BundleDownloads = value;
    }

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
        var run = ClientRun.Current;
        run.Bundles = [];
        run.BundlesDownloaded = [];
    }

    /// <summary>
    /// Fetches the bundle at url unless it is stored; a fetch of the same address in flight is waited for. The
    /// bundle's head is undone as for bundle files. A failed fetch clears its in-flight mark, so a later call retries.
    /// </summary>
    /// <exception cref="InvalidOperationException">"WWW download:" + the error, when the fetch fails.</exception>
    public static IEnumerator DownloadAssetBundle(string url, int level)
    {
        // The run that asked keeps the bundle, whatever run is current when the fetch ends.
        var run = ClientRun.Current;
        while (run.BundlesDownloaded.TryGetValue(url, out var done) && !done) yield return new WaitForEndOfFrame();
        run.BundlesDownloaded.TryAdd(url, false);
        if (run.Bundles.ContainsKey(url)) yield break;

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
            run.BundlesDownloaded.Remove(url);
            Log.Error("该资源已下载 " + url);
            throw new InvalidOperationException("WWW download:" + error);
        }
        run.Bundles[url] = bundle;
        run.BundlesDownloaded[url] = true;
        run.BundleDownloads.Add(url);
    }
}

/*
 * Decides how a game's files are installed or brought up to date, and starts the coroutine that
 * does it. The package-level path refreshes the release record, fetches the game's digest and
 * checks it against that record before using it. A game that is not installed gets the whole
 * package; an installed one is compared by version, then by digest, to choose between a file-level
 * update and the package. Failures up to that choice end the routine with a notification carrying
 * the game's id.
 */
using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// Game packages: the server version table from the scripts, the package digest, package or file-level updates.
public partial class GameManager
{
    /// <summary>
    /// Filled by scripts through AddUnityGameList; adding a kindid again overwrites its version,
    /// and a reset swaps in an empty table.
    /// </summary>
    Dictionary<string, int> unityGamelist = new(StringComparer.Ordinal);

    public void ResetUnityGameList() => unityGamelist = new Dictionary<string, int>(StringComparer.Ordinal);

    public void AddUnityGameList(string kindid, int resVersion) => unityGamelist[kindid] = resVersion;

    /// <summary>The server version of a game from the table; 0 when the game is not in it.</summary>
    public int GetUnityGameVersionCode(string kindid) => unityGamelist.TryGetValue(kindid, out var version) ? version : 0;

    /// <summary>Package-level update: the installed game's digest decides between a file update and the whole package.</summary>
    public void OnUpdateGameAction(int resID)
    {
        if (CheckResIsInstall(resID)) OnUpdateGameZips(resID);
        else OnDownloadGameZips(resID);
    }

    /// <summary>File-level update, or the package when the game is not installed.</summary>
    public void OnUpdateGameAction2(int resID)
    {
        if (CheckResIsInstall(resID)) OnUpdateRes(resID);
        else OnDownloadZIPRes(resID, null);
    }

    /// <summary>
    /// Returns before the download is done, so callers learn of a failed digest fetch from the
    /// notification, not from this call.
    /// </summary>
    public void OnDownloadGameZips(int resID) => StartCoroutine(DownloadGameZipsRoutine(resID));

    public void OnUpdateGameZips(int resID) => StartCoroutine(UpdateGameZipsRoutine(resID));

    public string GetGameMD5Path(int resID) => GetResLocalUrl(resID) + "GameRes.txt";

    /// <summary>The digest saved with the installed package; empty when missing or unreadable.</summary>
    public string GetGameMD5(int resID) => ReadText(GetGameMD5Path(resID));

    /// <summary>Saves the digest verbatim; an empty text writes nothing.</summary>
    public void SaveGameMD5(int resID, string? filesText)
    {
        // Leaves a digest saved earlier as it is.
        if (string.IsNullOrEmpty(filesText)) return;
        WriteContentFile(GetGameMD5Path(resID), filesText);
    }

    /// <summary>
    /// One relative path serves both the address and the release check, so it must equal the name
    /// the release record lists.
    /// </summary>
    static string GameDigestPath(int resID) => "Zips/" + GamePrefix(resID) + ".txt";

    string GameDigestUrl(int resID) => AppConst.WebUrl + GameDigestPath(resID);

    IEnumerator DownloadGameZipsRoutine(int resID)
    {
        // Must come before the digest check, which uses the record in force. A failed refresh
        // keeps the earlier record and the routine goes on with it.
        if (Release != null) yield return Release.Refresh(AppConst.WebUrl);
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        // The time stamp makes the address differ from one second to the next, so a cached older
        // digest is not matched.
        var url = GameDigestUrl(resID) + "?v=" + stamp;
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Error != null)
        {
            Log.Error("下载资源失败 " + request.Error + " url " + url);
            Notifications.postNotification(NotiConst.RES_DOWNLOAD_FAIL, resID);
            yield break;
        }
        if (RefusedByRelease(GameDigestPath(resID), request.Bytes, url))
        {
            Notifications.postNotification(NotiConst.RES_DOWNLOAD_FAIL, resID);
            yield break;
        }
        var digest = request.Text ?? "";
        Log.Info("serverMD5 " + digest);
        // Saving is left to a callback, because a stored digest stands for the installed package.
        // The record was refreshed above, hence refreshRelease: false.
        StartCoroutine(DownloadZipRoutine(resID, () => SaveGameMD5(resID, digest), refreshRelease: false));
    }

    IEnumerator UpdateGameZipsRoutine(int resID)
    {
        if (Release != null) yield return Release.Refresh(AppConst.WebUrl);
        var local = GetLoaclResVersionCode(resID);
        var server = GetServerResVersionCode(resID);
        Log.Info("OnUpdateGameZips resID " + resID + " localResCode " + local + " serverResCode " + server);
        // Only equality ends the update here: local 7 against server 5 still goes on to the
        // digest.
        if (local == server)
        {
            Notifications.postNotification(NotiConst.RES_UPDATE_COMPLETE, resID);
            yield break;
        }
        var url = GameDigestUrl(resID);
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Error != null)
        {
            Log.Error("下载资源失败 " + request.Error + " url " + url);
            Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
            yield break;
        }
        if (RefusedByRelease(GameDigestPath(resID), request.Bytes, url))
        {
            Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
            yield break;
        }
        var serverDigest = request.Text ?? "";
        var localDigest = GetGameMD5(resID);
        Log.Info("serverMD5 " + serverDigest + " localMD5 " + localDigest);
        // The same digest means the installed package is still the served one, so changed files
        // are enough; otherwise the whole package is fetched. The comparison is exact, which works
        // because the digest is saved verbatim. A missing local digest reads as empty, so it
        // differs from any non-empty server digest and leads to the package.
        if (string.Equals(serverDigest, localDigest, StringComparison.Ordinal)) StartCoroutine(UpdateResRoutine(resID, refreshRelease: false));
        else StartCoroutine(DownloadZipRoutine(resID, () => SaveGameMD5(resID, serverDigest), refreshRelease: false));
    }
}

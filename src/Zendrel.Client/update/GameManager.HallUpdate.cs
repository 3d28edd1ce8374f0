using System.Collections;
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// Package download and extraction, and the incremental update by MD5 lists.
public partial class GameManager
{
    static NotifacitionCenter Notifications => NotifacitionCenter.getInstance();

    /// <summary>Updates the installed hall, or downloads its package when it is not installed. The release record the
    /// game configuration's check has just fetched is used as it is; otherwise it is fetched first.</summary>
    public void OnUpdateHallAction()
    {
        var refreshRelease = Release?.TakeHeldForHallUpdate() != true;
        if (CheckResIsInstall(HallResID))
        {
            RemoveLeftoverPackage(HallResID);
            BeginHallStage(FileUpdateStage);
            StartCoroutine(UpdateResRoutine(HallResID, refreshRelease));
        }
        else
        {
            BeginHallStage(PackageStage);
            StartCoroutine(DownloadZipRoutine(HallResID, null, refreshRelease));
        }
    }

    /// <summary>Downloads the package of <paramref name="resID"/> into the data folder and starts its extraction;
    /// <paramref name="completion"/>, when given, runs once the package is written.</summary>
    public void OnDownloadZIPRes(int resID, Action? completion) => StartCoroutine(DownloadZipRoutine(resID, completion, refreshRelease: true));

    /// <summary>Brings the content of <paramref name="resID"/> up to the server's version, file by file.</summary>
    public void OnUpdateRes(int resID) => StartCoroutine(UpdateResRoutine(resID, refreshRelease: true));

    /// <summary>The package is hashed as it streams to its temporary name and takes its name only when the release
    /// record names that digest; then it is extracted.</summary>
    IEnumerator DownloadZipRoutine(int resID, Action? completion, bool refreshRelease)
    {
        var name = GetResNameByID(resID);
        var url = AppConst.WebUrl + "Zips/" + name;
        Log.Info(url);
        if (refreshRelease && Release != null) yield return Release.Refresh(AppConst.WebUrl);
        var archive = _dataPath + name;
        var download = StartDownload(url, archive, PackageCheck("Zips/" + name));
        Notifications.postNotification(NotiConst.RES_DOWNLOAD_BEGIN, resID, download);
        yield return download;
        if (download.Error != null)
        {
            Log.Error("下载资源文件出错! Error " + download.Error + " url " + url);
            Notifications.postNotification(NotiConst.RES_DOWNLOAD_FAIL, resID);
            yield break;
        }
        Notifications.postNotification(NotiConst.RES_DOWNLOAD_COMPLETE, resID);
        BeginMainExtract(archive, _dataPath, resID);
        completion?.Invoke();
    }

    /// <summary>Removes a downloaded package (extracted or refused); a failure is logged.</summary>
    static void DeletePackage(string archive)
    {
        try
        {
            if (File.Exists(archive)) File.Delete(archive);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("删除解压文件失败 " + e.Message);
        }
    }

    /// <summary>Extracts the package on a thread of its own; the main thread announces the end.</summary>
    public void BeginMainExtract(string zipdataPath, string dirPath, int resID)
    {
        if (!File.Exists(zipdataPath))
        {
            Log.Error("解压的目标文件不存在");
            return;
        }
        InstallZIPPath = zipdataPath;
        InstallDirPath = dirPath;
        InstallResID = resID;
        new Thread(() => Extract(zipdataPath, dirPath, resID)) { IsBackground = true, Name = "extract " + resID }.Start();
    }

    void Extract(string archive, string folder, int resID)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ZipUtil.UnzipFile(archive, folder);
        }
        catch (Exception e)
        {
            Log.Error("解压出错!! ex:" + e.Message);
        }
        DeletePackage(archive);
        extractFiles.Enqueue(resID);
    }

    /// <summary>Extracts the package through the shared worker thread, always into the data folder.</summary>
    public void BeginExtract(string zipdataPath, string dirPath, int resID)
    {
        InstallZIPPath = zipdataPath;
        InstallDirPath = dirPath;
        InstallResID = resID;
        RequireThreadManager().AddEvent(new ThreadEvent(NotiConst.UPDATE_EXTRACT, [zipdataPath, _dataPath, resID]), OnThreadCompleted);
    }

    /// <summary>Downloads one file on the shared worker thread; <see cref="IsDownOK"/> tells when it is in place.</summary>
    public void BeginDownload(string url, string file) =>
        RequireThreadManager().AddEvent(new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [url, file]), OnThreadCompleted);

    public bool IsDownOK(string file)
    {
        lock (downloadFiles) return downloadFiles.Contains(file);
    }

    /// <summary>The worker thread's completions (on that thread): extractions and downloads; other notices are ignored.</summary>
    public void OnThreadCompleted(NotiData data)
    {
        switch (data.evName)
        {
            case NotiConst.UPDATE_EXTRACT:
                extractFiles.Enqueue(Convert.ToInt32(data.evParam, CultureInfo.InvariantCulture));
                break;
            case NotiConst.UPDATE_DOWNLOAD:
                lock (downloadFiles) downloadFiles.Add(data.evParam?.ToString() ?? "");
                break;
        }
    }

    ThreadManager RequireThreadManager() => ThreadManager ?? throw new InvalidOperationException("no \"ThreadManager\" is registered");

    IEnumerator UpdateResRoutine(int resID, bool refreshRelease)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var listUrl = GetResWebUrl(resID) + "files.txt?v=" + stamp;
        WebRequest? listRequest = null;
        if (refreshRelease && Release != null)
        {
            // When the versions known so far differ, the list is asked for beside the record instead of a frame after it.
            if (GetLoaclResVersionCode(resID) != QuietServerVersion(resID)) listRequest = WebRequest.Get(listUrl);
            yield return Release.Refresh(AppConst.WebUrl);
        }
        var local = GetLoaclResVersionCode(resID);
        var server = GetServerResVersionCode(resID);
        Log.Info("OnUpdateRes resID " + resID + " localResCode " + local + " serverResCode " + server);
        if (local == server)
        {
            SaveLocalResVersion(resID, server);
            Notifications.postNotification(NotiConst.RES_UPDATE_COMPLETE, resID);
            yield break;
        }

        listRequest ??= WebRequest.Get(listUrl);
        // A request that is already done is not waited for: that would cost a frame.
        if (!listRequest.IsDone) yield return listRequest;
        if (listRequest.Error != null)
        {
            Log.Error("下载资源失败 " + listRequest.Error + " url " + listUrl);
            Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
            yield break;
        }
        if (RefusedByRelease(ListPath(resID), listRequest.Bytes, listUrl))
        {
            Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
            yield break;
        }

        var plan = PlanUpdate(resID, listRequest.Text ?? "", stamp, out var serverList);
        if (plan == null)
        {
            Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
            yield break;
        }
        Notifications.postNotification(NotiConst.RES_UPDATE_BEGIN, resID, plan.Count, 0);

        // The files come off the main thread back to back; each frame announces those in place since the last, in
        // plan order. The list names each file's MD5: a body without it is never placed, since it may be run as code.
        var files = StartFileSet(plan.ConvertAll(f => new FileSetDownload.Item(f.Url, f.LocalPath, f.Digest)));
        while (!files.AllTaken)
        {
            while (files.TryTakeNext(out var index, out var error))
            {
                if (error != null)
                {
                    files.Stop();
                    Log.Error("下载资源失败 " + error + " filename " + plan[index].Url);
                    Notifications.postNotification(NotiConst.RES_UPDATE_FAIL, resID);
                    yield break;
                }
                Notifications.postNotification(NotiConst.RES_UPDATE_ING, resID, plan[index].Size);
            }
            if (!files.AllTaken) yield return null;
        }

        yield return new WaitForEndOfFrame();
        Log.Info("更新完成");
        SaveLocalFiles(resID, serverList);
        SaveLocalResVersion(resID, server);
        Notifications.postNotification(NotiConst.RES_UPDATE_COMPLETE, resID);
    }

    readonly record struct PlannedFile(string Url, string LocalPath, string Digest, int Size);

    /// <summary>The files to download: those missing, and those whose listed digest changed (deleted here first).
    /// Null, after the log line, when either list is malformed.</summary>
    List<PlannedFile>? PlanUpdate(int resID, string serverText, string stamp, out string serverList)
    {
        serverList = serverText;
        var localRoot = GetResLocalUrl(resID);
        Directory.CreateDirectory(localRoot);
        var localText = GetLocalFiles(resID);
        if (!ResFileList.TryParse(serverText, out var remote, out var problem))
        {
            Log.Error("更新列表格式错误 files.txt " + problem);
            return null;
        }
        if (!ResFileList.TryParse(localText, out var localList, out problem))
        {
            Log.Error("本地列表格式错误 files.txt " + problem);
            return null;
        }
        var localDigests = localList.DigestsByPath();
        Log.Info("远程版本号文件个数=>" + remote.LineCount);
        Log.Info("本地版本号文件个数=>" + localList.LineCount);

        var plan = new List<PlannedFile>();
        foreach (var entry in remote.Entries)
        {
            var localPath = (localRoot + entry.Path).Trim();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(localPath))!);
            var url = GetResFileWebUrl(resID, entry.Path) + "?v=" + stamp;
            if (File.Exists(localPath))
            {
                if (!localDigests.TryGetValue(entry.Path, out var digest) || digest == entry.Digest) continue;
                File.Delete(localPath);
            }
            plan.Add(new PlannedFile(url, localPath, entry.Digest, entry.Size));
        }
        return plan;
    }
}

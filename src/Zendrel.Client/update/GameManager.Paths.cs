using System.Globalization;
using System.Text;
using Zendrel.Engine;

namespace Zendrel;

// Where each package lives, locally and on the update server, and its version file and MD5 list.
public partial class GameManager
{
    public string GetResNameByID(int resID) => resID == HallResID ? "hall.zip" : GamePrefix(resID) + ".zip";

    public string GetResLocalUrl(int resID) => resID == HallResID ? _dataPath : _dataPath + GamePrefix(resID) + "/";

    public string GetResWebUrl(int resID) => resID == HallResID ? AppConst.WebUrl : AppConst.WebUrl + GamePrefix(resID) + "/";

    /// <summary>The address of a listed file of the package: each name escaped, so a space, '#' or '%' in it reaches the server as it stands.</summary>
    string GetResFileWebUrl(int resID, string path) => GetResWebUrl(resID) + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    public string GetLocalFilesPath(int resID) => GetResLocalUrl(resID) + "files.txt";

    public string GetLoaclResVersionPath(int resID) => GetResLocalUrl(resID) + "ResVersion.txt";

    /// <summary>Hall: the data folder, its "lua/" folder and the MD5 list exist. Game: its folder and its MD5 list exist.</summary>
    public bool CheckResIsInstall(int resID) => resID == HallResID
        ? Directory.Exists(_dataPath) && Directory.Exists(_dataPath + "lua/") && File.Exists(GetLocalFilesPath(resID))
        : Directory.Exists(_dataPath + GamePrefix(resID)) && File.Exists(GetLocalFilesPath(resID));

    /// <summary>The installed version; -1 when the file is missing or unreadable.</summary>
    public int GetLoaclResVersionCode(int resID)
    {
        var path = GetLoaclResVersionPath(resID);
        if (!File.Exists(path)) return -1;
        try
        {
            return int.Parse(File.ReadAllText(path).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            Log.Error("获取游戏资源版本异常 " + e.Message);
            return -1;
        }
    }

    public void SaveLocalResVersion(int resID, int code) =>
        WriteContentFile(GetLoaclResVersionPath(resID), code.ToString(CultureInfo.InvariantCulture));

    /// <summary>The MD5 list of the last completed update; empty when missing or unreadable.</summary>
    public string GetLocalFiles(int resID) => ReadText(GetLocalFilesPath(resID));

    /// <summary>Saves the list verbatim; an empty or absent text writes nothing.</summary>
    public void SaveLocalFiles(int resID, string? filesText)
    {
        if (string.IsNullOrEmpty(filesText)) return;
        WriteContentFile(GetLocalFilesPath(resID), filesText);
    }

    /// <summary>The server's version: the hall's from the version check, a game's from the table; where a signed release
    /// record names the version, the record's.</summary>
    public int GetServerResVersionCode(int resID)
    {
        var given = GivenServerVersion(resID);
        if (Release?.Current is not { } record || record.VersionOf(resID) is not { } recorded || recorded == given) return given;
        Log.Warning("server version " + given + " of " + resID + " differs from release " + record.Release + ", which names " + recorded + "; the release's is used");
        return recorded;
    }

    /// <summary>The server version as <see cref="GetServerResVersionCode"/> gives it, without its log line.</summary>
    int QuietServerVersion(int resID) => Release?.Current?.VersionOf(resID) ?? GivenServerVersion(resID);

    int GivenServerVersion(int resID) =>
        resID == HallResID ? AppConst.HallResVersionCode : GetUnityGameVersionCode(resID.ToString(CultureInfo.InvariantCulture));

    static string GamePrefix(int resID) => "Game_" + resID.ToString(CultureInfo.InvariantCulture);

    static string ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("获取游戏资源MD5异常 " + e.Message);
            return "";
        }
    }

    /// <summary>Writes a whole small file at once: under a temporary name, then renamed into place.</summary>
    static void WriteContentFile(string path, string text) => AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
}

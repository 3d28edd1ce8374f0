using System.Globalization;
using System.Security.Cryptography;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// Installed files that fail to load, fetched again by the entry and digest of the list that installed them.
public partial class GameManager
{
    /// <summary>An installed file as its list names it: the resource, the entry, and the file's full path.</summary>
    internal readonly record struct ListedFile(int ResID, ResFileEntry Entry, string LocalPath);

    /// <summary>
    /// Starts fetching the installed file at <paramref name="fullPath"/> again when a list of the data folder names
    /// it and the file is missing or differs from the listed digest; null (logged) when there is nothing to fetch.
    /// </summary>
    [LuaHide]
    public ContentDownload? RepairFile(string fullPath)
    {
        if (FindListed(fullPath) is not { } listed) return null;
        if (MatchesDigest(listed))
        {
            Log.Warning("content file " + listed.LocalPath + " matches its list; it is not fetched again");
            return null;
        }
        Log.Warning("content file " + listed.LocalPath + " is missing or damaged; fetching it again");
        return FetchAgain(listed);
    }

    /// <summary>The download of a listed file from the update server, checked against its listed digest.</summary>
    ContentDownload FetchAgain(ListedFile listed)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return StartDownload(GetResFileWebUrl(listed.ResID, listed.Entry.Path) + "?v=" + stamp, listed.LocalPath, checkSha256: null, expectedMd5: listed.Entry.Digest);
    }

    /// <summary>The list entry naming <paramref name="fullPath"/>: in "Game_n/files.txt" for a file below an installed
    /// game's folder, else in the hall's list. Null outside the data folder or when no list names it.</summary>
    ListedFile? FindListed(string fullPath)
    {
        if (_dataPath.Length == 0) return null;
        var root = Path.GetFullPath(_dataPath);
        var full = Path.GetFullPath(fullPath);
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        var relative = full[root.Length..].Replace('\\', '/');
        var resID = HallResID;
        var slash = relative.IndexOf('/');
        if (slash > 0 && relative.StartsWith("Game_", StringComparison.Ordinal)
            && int.TryParse(relative.AsSpan(5, slash - 5), NumberStyles.None, CultureInfo.InvariantCulture, out var game)
            && File.Exists(GetLocalFilesPath(game)))
        {
            resID = game;
            relative = relative[(slash + 1)..];
        }
        if (!ResFileList.TryParse(GetLocalFiles(resID), out var list, out _)) return null;
        foreach (var entry in list.Entries)
            if (entry.Path.Trim() == relative) return new ListedFile(resID, entry, (GetResLocalUrl(resID) + entry.Path).Trim());
        return null;
    }

    /// <summary>Every file the lists of the hall and of the installed games name.</summary>
    List<ListedFile> InstalledFiles()
    {
        var files = new List<ListedFile>();
        var ids = new List<int> { HallResID };
        if (Directory.Exists(_dataPath))
            foreach (var folder in Directory.EnumerateDirectories(_dataPath, "Game_*"))
                if (int.TryParse(Path.GetFileName(folder).AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var game)
                    && File.Exists(GetLocalFilesPath(game)))
                    ids.Add(game);
        foreach (var resID in ids)
        {
            if (!ResFileList.TryParse(GetLocalFiles(resID), out var list, out var problem))
            {
                Log.Error("本地列表格式错误 files.txt " + problem);
                continue;
            }
            foreach (var entry in list.Entries) files.Add(new ListedFile(resID, entry, (GetResLocalUrl(resID) + entry.Path).Trim()));
        }
        return files;
    }

    /// <summary>Whether the file exists with the listed digest (its MD5 in hexadecimal, in either case).</summary>
    static bool MatchesDigest(ListedFile listed)
    {
        try
        {
            using var stream = new FileStream(listed.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
            return string.Equals(Convert.ToHexString(MD5.HashData(stream)), listed.Entry.Digest, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

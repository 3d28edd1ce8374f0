using Zendrel.Engine;

namespace Zendrel;

// A signed deployment binds its lists, packages and game configuration into a signed release record: each update
// fetches the record again, and uses what it downloads only when the record in force names its digest.
public partial class GameManager
{
    /// <summary>The release record of a signed deployment; null when the deployment serves unsigned content.</summary>
    internal ContentRelease? Release { get; private set; }

    void StartRelease()
    {
        Release = ContentRelease.For(DeploymentSettings.Current.Content);
        if (Release == null) Log.Warning("content.signingPublicKey is empty: downloaded scripts and packages are not verified");
    }

    /// <summary>True, after the log line, when content is signed and the record in force does not name
    /// <paramref name="data"/> as <paramref name="path"/>.</summary>
    bool RefusedByRelease(string path, ReadOnlySpan<byte> data, string url)
    {
        if (Release?.Problem(path, data) is not { } problem) return false;
        Log.Error(path + " refused: " + problem + " url " + url);
        return true;
    }

    /// <summary>The check of a package's SHA-256 as it streams in; null when content is unsigned.</summary>
    FileDownload.Sha256Check? PackageCheck(string path) => Release is { } release ? sha256 => release.Problem(path, sha256) : null;

    /// <summary>The path of a resource's files.txt below the content root.</summary>
    static string ListPath(int resID) => resID == HallResID ? "files.txt" : GamePrefix(resID) + "/files.txt";
}

using System.Diagnostics;
using Zendrel.Engine;

namespace Zendrel.Player;

/// <summary>
/// The system's opener for the activity's addresses. Addresses that reach local or network files are refused,
/// so an address from content can only name a handler, never a file to run.
/// </summary>
public sealed class AddressOpener : IAddressOpener
{
    static readonly string[] FileSchemes = ["file", "smb", "nfs", "ftp", "ftps", "sftp", "dav", "davs", "afp", "data", "javascript", "vbscript"];
    static readonly TimeSpan QueryTime = TimeSpan.FromSeconds(5);

    /// <summary>An absolute address whose scheme names a handler rather than a file; Windows drive letters are no scheme.</summary>
    public static bool IsOpenable(string address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri) && uri.Scheme.Length > 1 && !FileSchemes.Contains(uri.Scheme);

    public bool CanOpen(string scheme)
    {
        if (!IsOpenable(scheme + ":", out var uri)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        var query = new ProcessStartInfo("xdg-mime") { ArgumentList = { "query", "default", "x-scheme-handler/" + uri!.Scheme } };
        try
        {
            return CommandOutput.Of(query, QueryTime) is { Length: > 0 };
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public bool Open(string address)
    {
        if (!IsOpenable(address, out var uri))
        {
            Log.Warning("not opening an address that is no handler's: " + (uri?.Scheme ?? "(not an absolute address)"));
            return false;
        }
        try
        {
            return SystemOpener.Start(uri!);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("the system's opener could not be started: " + e.Message);
            return false;
        }
    }
}

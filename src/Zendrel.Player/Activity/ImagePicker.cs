using System.Diagnostics;
using Zendrel.Engine;

namespace Zendrel.Player;

/// <summary>
/// Picking a picture as the phone's gallery does: the file given on the command line (<c>--pick-image</c>) when there
/// is one, else the desktop's file chooser (zenity or kdialog, started directly, never through a shell). The chosen
/// path goes back as "SelectImgResult"; nothing is sent when the player chose nothing.
/// </summary>
public sealed class ImagePicker(string? givenFile, Action<string, string> send)
{
    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    static readonly TimeSpan ChooserTime = TimeSpan.FromMinutes(10);

    public void Pick()
    {
        if (givenFile != null)
        {
            Deliver(givenFile);
            return;
        }
        if (Chooser() is not { } chooser)
        {
            Log.Warning("no file chooser on this system (zenity or kdialog); name a picture with --pick-image FILE");
            return;
        }
        _ = Task.Run(() =>
        {
            var chosen = Run(chooser);
            MainThread.Post(() =>
            {
                if (chosen is { Length: > 0 }) Deliver(chosen);
                else Log.Info("no picture chosen");
            });
        });
    }

    void Deliver(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full) || !Extensions.Contains(Path.GetExtension(full).ToLowerInvariant()))
        {
            Log.Warning("the picture to pick is no PNG or JPEG file: " + full);
            return;
        }
        send("SelectImgResult", full);
    }

    static ProcessStartInfo? Chooser()
    {
        if (OnPath("zenity") is { } zenity)
            return new ProcessStartInfo(zenity) { ArgumentList = { "--file-selection", "--title=选择图片", "--file-filter=*.png *.jpg *.jpeg" } };
        if (OnPath("kdialog") is { } kdialog)
            return new ProcessStartInfo(kdialog) { ArgumentList = { "--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "*.png *.jpg *.jpeg" } };
        return null;
    }

    static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    static string? Run(ProcessStartInfo start)
    {
        try
        {
            return CommandOutput.Of(start, ChooserTime);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("the file chooser could not be started: " + e.Message);
            return null;
        }
    }
}

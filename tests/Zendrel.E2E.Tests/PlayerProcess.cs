using System.Diagnostics;

namespace Zendrel.E2E.Tests;

/// <summary>Runs the built player as a separate process and collects what it printed.</summary>
public sealed record PlayerRun(int ExitCode, string Output, string Error)
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The player's build output folder for the configuration these tests were built in.</summary>
    public static string PlayerFolder { get; } = FindPlayerFolder();

    /// <summary>The demo packing settings installed beside the player for its default run.</summary>
    public static PackingSettings Packing => PackingSettings.Load(Path.Combine(PlayerFolder, PackingSettings.DefaultFileName));

    public static PlayerRun Start(IEnumerable<string> arguments, string? playerFolder = null, bool withDisplay = true)
    {
        using var process = Process.Start(StartInfo(arguments, playerFolder, withDisplay))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not exit within " + Limit);
        }
        return new PlayerRun(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The player with <paramref name="arguments"/>, its output redirected; without a display when asked.</summary>
    internal static ProcessStartInfo StartInfo(IEnumerable<string> arguments, string? playerFolder = null, bool withDisplay = true)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(playerFolder ?? PlayerFolder, "zendrel.dll"));
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return info;
    }

    static string FindPlayerFolder()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        for (var dir = testOutput; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Zendrel.Player", "bin", configuration, framework);
            if (File.Exists(Path.Combine(candidate, "zendrel.dll"))) return candidate;
        }
        throw new InvalidOperationException("the player's build output was not found above " + testOutput.FullName);
    }
}

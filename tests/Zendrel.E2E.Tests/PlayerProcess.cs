using System.Diagnostics;

namespace Zendrel.E2E.Tests;

/// <summary>Runs the built player as a separate process and collects what it printed.</summary>
public sealed record PlayerRun(int ExitCode, string Output, string Error)
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The variable naming a published player's folder to test instead of the build output.</summary>
    public const string PublishedPlayerVariable = "ZENDREL_E2E_PLAYER";

    /// <summary>The player's build output folder for the configuration these tests were built in, or the published
    /// player named by <see cref="PublishedPlayerVariable"/>.</summary>
    public static string PlayerFolder { get; } = Environment.GetEnvironmentVariable(PublishedPlayerVariable) is { Length: > 0 } published
        ? Path.GetFullPath(published)
        : FindPlayerFolder();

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
        var folder = playerFolder ?? PlayerFolder;
        var assembly = Path.Combine(folder, "zendrel.dll");
        // A published player is one native executable; the build output runs on the SDK's runtime.
        var published = !File.Exists(assembly);
        var info = new ProcessStartInfo(published ? Path.Combine(folder, "zendrel") : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!published) info.ArgumentList.Add(assembly);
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

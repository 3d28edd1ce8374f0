namespace Zendrel.Player;

/// <summary>
/// A deployment settings file read on a pool thread from the process start, while the command line is parsed: the
/// JSON reader's first use (some 100 ms of compiling) then no longer holds up the main thread or the embedded
/// platform's start, which needs the settings. A run given another file reads that one itself.
/// </summary>
public sealed class EarlySettings
{
    readonly string _path;
    readonly Task<DeploymentSettings> _read;

    EarlySettings(string path)
    {
        _path = Path.GetFullPath(path);
        _read = Task.Run(() => DeploymentSettings.Load(_path));
    }

    /// <summary>Starts reading <paramref name="path"/>; its problem, if any, is thrown by <see cref="Load"/>.</summary>
    public static EarlySettings Start(string path) => new(path);

    /// <summary>The settings of <paramref name="path"/>: those read early when it is the same file.</summary>
    public DeploymentSettings Load(string path) =>
        Path.GetFullPath(path) == _path ? _read.GetAwaiter().GetResult() : DeploymentSettings.Load(path);
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using Zendrel.Engine;
using Zendrel.Pack;

namespace Zendrel.Player;

/// <summary>
/// Content development (<c>--watch</c>): watches the content folder and, once a change has settled, packs again
/// (only what changed) and brings the running hall up to date (<see cref="HallReload"/>). A change that does not
/// pack shows its message on the error screen and the last good content keeps running.
/// </summary>
public sealed partial class LiveReload : Behaviour
{
    public const string Reloaded = "live reload: {0} changed, panels opened again: {1}";
    public const string Refused = "live reload: the change does not pack: {0}";
    static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);

    readonly HallReload _hall = new();
    readonly Stopwatch _sinceChange = new();
    FileSystemWatcher? _watcher;
    Func<PackReport?> _build = null!;
    string _source = "", _built = "";
    ScriptErrorScreen _screen = null!;
    IReadOnlyList<string> _lastChanged = [];
    int _pending;

    [GeneratedRegex(@"^(?<file>\S[^\n]*?\.luac?): line (?<line>\d+): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex PackedScriptError();

    /// <summary>Reloads applied so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Watches <paramref name="source"/>; <paramref name="build"/> packs it into <paramref name="built"/> and
    /// reports what changed (null: nothing did). A change that does not pack shows on <paramref name="screen"/>, whose
    /// F5 applies the last change again.</summary>
    public static LiveReload Attach(string source, string built, Func<PackReport?> build, ScriptErrorScreen screen)
    {
        var host = new SceneObject(nameof(LiveReload));
        DontDestroyOnLoad(host);
        var live = host.AddComponent<LiveReload>();
        (live._build, live._source, live._built, live._screen) = (build, Path.GetFullPath(source), built, screen);
        screen.Reload = live.ReloadAgain;
        live._watcher = new FileSystemWatcher(source) { IncludeSubdirectories = true };
        live._watcher.Changed += live.OnFileEvent;
        live._watcher.Created += live.OnFileEvent;
        live._watcher.Deleted += live.OnFileEvent;
        live._watcher.Renamed += live.OnFileEvent;
        live._watcher.EnableRaisingEvents = true;
        return live;
    }

    // On a watcher thread: only notes the change; the main thread packs once the changes settle.
    void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        lock (_sinceChange) _sinceChange.Restart();
        Interlocked.Exchange(ref _pending, 1);
    }

    protected override void Update()
    {
        if (Volatile.Read(ref _pending) == 0) return;
        lock (_sinceChange)
            if (_sinceChange.Elapsed < Settle) return;
        if (!HallRunning()) return;
        Interlocked.Exchange(ref _pending, 0);
        Rebuild();
    }

    /// <summary>Packs the content again and applies what changed in the hall.</summary>
    public void Rebuild()
    {
        PackReport? report;
        try
        {
            report = _build();
        }
        catch (StartFailure failure)
        {
            Log.Error(string.Format(Refused, failure.Message));
            _screen.Show(PackError(failure.Message.Replace(_source + Path.DirectorySeparatorChar, "")));
            return;
        }
        _screen.Close();
        var hall = report?.Roots.FirstOrDefault(r => r.Name == SourceRoot.HallName);
        if (hall is not { IsChanged: true }) return;
        Apply(hall.Changed);
    }

    /// <summary>Applies the last change again (the error screen's F5).</summary>
    public void ReloadAgain() => Apply(_lastChanged);

    void Apply(IReadOnlyList<string> changed)
    {
        _lastChanged = changed;
        try
        {
            var reopened = _hall.Apply(_built, changed);
            Reloads++;
            Log.Info(string.Format(Reloaded, string.Join(", ", changed), reopened.Count == 0 ? "none" : string.Join(", ", reopened)));
        }
        catch (Exception e) when (ScriptError.From(e) is { } error)
        {
            Log.Error("live reload: " + error.Message, e);
        }
    }

    static bool HallRunning() =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.getLuaState() is { IsStarted: true };

    static ScriptError PackError(string message)
    {
        var match = PackedScriptError().Match(message);
        return match.Success
            ? new ScriptError(match.Groups["text"].Value, match.Groups["file"].Value, int.Parse(match.Groups["line"].Value), "")
            : new ScriptError(message, null, 0, "");
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}

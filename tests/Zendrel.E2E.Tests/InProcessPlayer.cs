using System.Diagnostics;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Player;

namespace Zendrel.E2E.Tests;

/// <summary>Tests that run the player in this process: one at a time, since the engine and the client keep one current host.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessPlayerCollection
{
    public const string Name = "in-process player";
}

/// <summary>
/// The player's own session opened in this process on a fresh data folder, stepped frame by frame on a stepped
/// clock with injected input, in a window or headless; its log kept in memory.
/// </summary>
public sealed class InProcessPlayer : IDisposable
{
    /// <summary>Real time a condition may take: downloads, extraction and sockets run on real threads.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    const float FrameSeconds = 1f / 30;

    readonly TempFolder _temp = new();
    readonly MemoryLogSink _log = new();

    InProcessPlayer(bool window, string? serverUrl, string? dataFolder, string? contentFolder, bool watch, Func<PlayerOptions, PlayerOptions>? configure)
    {
        Log.AddSink(_log);
        try
        {
            var options = new PlayerOptions
            {
                DataFolder = dataFolder ?? _temp.File("data"), Headless = !window, ServerUrl = serverUrl, ContentFolder = contentFolder, Watch = watch,
            };
            Session = PlayerSession.Open(configure?.Invoke(options) ?? options, Clock, Input);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Opens the player in a window or headless, against <paramref name="serverUrl"/> or its embedded platform (serving
    /// <paramref name="contentFolder"/>, watched with <paramref name="watch"/>), on a data folder of its own or
    /// <paramref name="dataFolder"/> (kept when the player is disposed), its other options set by <paramref name="configure"/>;
    /// no frame has run yet.</summary>
    public static InProcessPlayer Open(bool window, string? serverUrl = null, string? dataFolder = null, string? contentFolder = null, bool watch = false,
        Func<PlayerOptions, PlayerOptions>? configure = null) =>
        new(window, serverUrl, dataFolder, contentFolder, watch, configure);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public PlayerSession Session { get; }
    public SteppedClock Clock { get; } = new();
    public InjectedInput Input { get; } = new();
    public LoadingManager Loading => LoadingManager.Instance ?? throw new InvalidOperationException("no loading manager yet");
    public UIRoot Root => SceneObject.FindWithTag("GuiOne")!.GetComponent<UIRoot>()!;

    /// <summary>Every log line so far, one a line.</summary>
    public string LogText => string.Join('\n', _log.Entries.Select(e => e.Message));

    /// <summary>The embedded platform, once the frames have found it started (it starts in the background).</summary>
    public EmbeddedPlatform StartedPlatform()
    {
        StepUntil(() => Session.Platform != null, "the embedded platform started");
        return Session.Platform!;
    }

    /// <summary>Runs frames on the thread that opened the session: the window's drawing context belongs to it.</summary>
    public void Step(int frames = 1)
    {
        if (Environment.CurrentManagedThreadId != Session.Host.MainThreadId)
            throw new InvalidOperationException("the session is stepped from another thread than the one that opened it (an await in between?)");
        Session.Host.Step(frames, FrameSeconds);
    }

    /// <summary>Steps frames, paced to no faster than real time, until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Limit) throw new TimeoutException($"{what}: not within {Limit.TotalSeconds} s; the log:\n{LogText}");
            var frameStart = watch.Elapsed;
            Step();
            var rest = frameStart + TimeSpan.FromSeconds(FrameSeconds) - watch.Elapsed;
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
    }

    /// <summary>Waits for the log to hold <paramref name="text"/>.</summary>
    public void StepUntilLogged(string text) => StepUntil(() => _log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal)), $"\"{text}\" in the log");

    /// <summary>The panel the panel manager knows by <paramref name="name"/> (e.g. "SignIn" for "SignInPanel") once it is shown, two frames later so that it is drawn.</summary>
    public SceneObject Panel(string name)
    {
        StepUntil(() => ShownPanel(name) != null, $"the panel {name}");
        Step(2);
        return ShownPanel(name) ?? throw new InvalidOperationException($"the panel {name} closed again");
    }

    static SceneObject? ShownPanel(string name) =>
        AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)?.GetPanel(name) is { ActiveInHierarchy: true } panel ? panel : null;

    /// <summary>Moves the pointer over the centre of the object at <paramref name="path"/> below <paramref name="parent"/>, presses and releases it, a frame each.</summary>
    public void Click(SceneObject parent, string path) => UiProbe.Click(Input, Root, UiProbe.Child(parent, path).Transform, () => Step());

    /// <summary>Waits for the room list a game tile offers and clicks its room number <paramref name="room"/>.</summary>
    public void EnterRoom(int room)
    {
        var rooms = Panel("RoomList");
        var path = $"Rooms/Grid/Room_{room:D4}";
        StepUntil(() => rooms.Transform.Find(path) is { SceneObject.ActiveInHierarchy: true }, "the room list filled");
        Step(2);
        Click(rooms, path);
    }

    /// <summary>Clicks the object at <paramref name="path"/> below the UI root (the loading screen and its boxes).</summary>
    public void Click(string path) => Click(Root.SceneObject, path);

    /// <summary>Saves what the backend shows as "screenshots/<paramref name="name"/>.png" in the test output and loads it back.</summary>
    public Image Screenshot(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        ScreenCapture.Save(Session.Backend, file);
        return Image.Load(file);
    }

    /// <summary>Pixels in a design rectangle (centre, size) whose colour passes <paramref name="test"/>.</summary>
    public int CountPixels(Image shot, Vector2 centre, Vector2 size, Func<Color, bool> test) => ScreenPixels.Count(Root, shot, centre, size, test);

    /// <summary>Ends the session (idempotent); the log stays readable.</summary>
    public void Close() => Session?.Dispose();

    public void Dispose()
    {
        Close();
        Log.RemoveSink(_log);
        _temp.Dispose();
    }
}

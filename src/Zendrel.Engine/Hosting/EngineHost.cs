using System.Collections.Concurrent;
using System.Diagnostics;
using Zendrel.Engine.Input;

namespace Zendrel.Engine;

/// <summary>
/// Runs the frame loop. The most recently created host is <see cref="Current"/>, which the static facades
/// (Time, Input, Screen, Application, SceneObject.Find, ...) use. Frame order: input, main-thread queue,
/// fixed steps, starts, updates, coroutines and delayed calls, tweens, late updates, drawing, end-of-frame waits, destruction.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>Longest frame the loop accounts for, so a stall does not flood the fixed steps.</summary>
    public const float MaxDeltaTime = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 8;

    private static volatile EngineHost? _current;

    private readonly IClock _clock;
    private readonly double _startTime;
    private double _lastFrameTime;
    private double _fixedAccumulator;
    private bool? _lastFocused;
    private bool? _lastMinimized;
    private bool _quitRaised;
    private bool _disposed;
    private PrefsStore? _prefs;
    private SecureStore? _secureStore;

    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        _clock = Options.Clock;
        _startTime = _lastFrameTime = _clock.Now;
        MainThreadId = Environment.CurrentManagedThreadId;
        Runtime = new SceneRuntime(FrameTime);
        Input = new InputState(Options.Input);
        Screen = new ScreenState(Options.Display);
        Audio = Options.Audio ?? new Audio.SilentAudioOutput();
        Tweens = new Tweens.TweenRegistry(FrameTime);
        _current = this;
    }

    public static EngineHost? Current => _current;

    public EngineHostOptions Options { get; }

    public int TargetFrameRate { get; set; } = 30;

    public int QualityLevel { get; internal set; } = QualitySettings.HighestLevel;

    public bool QuitRequested { get; private set; }

    public int MainThreadId { get; }

    public double RealtimeSinceStartup => _clock.Now - _startTime;

    public string PersistentDataPath => Options.PersistentDataPath ?? Application.DefaultPersistentDataPath;

    public string StreamingAssetsPath => Options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The stored preferences of this host's data folder, loaded on first use and saved on dispose.</summary>
    public PrefsStore Prefs => _prefs ??= PrefsStore.Load(PersistentDataPath);

    /// <summary>The output audio sources play through.</summary>
    public Audio.IAudioOutput Audio { get; }

    /// <summary>The running tweens, moved on once a frame.</summary>
    public Tweens.TweenRegistry Tweens { get; }

    /// <summary>The content shaders of this run, found by name by materials and <see cref="Rendering.Shader.Find"/>.</summary>
    public Rendering.ShaderRegistry Shaders { get; } = new();

    public SecureStore SecureStore => _secureStore ??= new SecureStore(PersistentDataPath);

    /// <summary>How <see cref="Run"/> waits between frames.</summary>
    public FramePacing Pacing { get; } = new();

    /// <summary>Work posted for the main thread (<see cref="MainThread.Post"/>), drained once per frame.</summary>
    internal ConcurrentQueue<Action> Posted { get; } = new();

    /// <summary>Lines logged on other threads, raised on the main thread at the next drain.</summary>
    internal ConcurrentQueue<LogEntry> PendingLog { get; } = new();

    internal FrameTime FrameTime { get; } = new();
    internal SceneRuntime Runtime { get; }
    internal InputState Input { get; }
    internal Engine.Physics.PhysicsWorld Physics => Runtime.Physics;
    internal ScreenState Screen { get; }
    /// <summary>The UI roots' draw lists of this frame, shared by the pointer and drawing.</summary>
    internal UI.UIFrameLists UILists { get; } = new();
    /// <summary>The text layouts labels switched off gave up, for the next labels laid out.</summary>
    internal Rendering.TextLayoutPool TextLayouts { get; } = new();

    internal static EngineHost Require() => _current ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each, advancing a stepped clock; never sleeps.</summary>
    public void Step(int frames, float dt)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(dt);
        for (var i = 0; i < frames && !_disposed; i++)
        {
            if (_clock is SteppedClock stepped) stepped.Advance(dt);
            _lastFrameTime = _clock.Now;
            Frame(dt);
        }
    }

    /// <summary>Runs one frame timed by the clock.</summary>
    public void RunFrame()
    {
        var now = _clock.Now;
        var dt = (float)(now - _lastFrameTime);
        _lastFrameTime = now;
        Frame(dt);
    }

    /// <summary>
    /// Runs frames paced to <see cref="TargetFrameRate"/> until <see cref="Quit"/>, the display asks to close,
    /// or <paramref name="maxFrames"/> frames have run.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < (maxFrames ?? int.MaxValue) && !QuitRequested && !_disposed && Options.Display?.CloseRequested != true; frame++)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            RunFrame();
            if (TargetFrameRate <= 0) continue;
            var remaining = frameStart + 1.0 / TargetFrameRate - watch.Elapsed.TotalSeconds;
            if (remaining > 0) Pacing.WaitOut(TimeSpan.FromSeconds(remaining));
        }
        RaiseQuit();
    }

    /// <summary>Ends <see cref="Run"/> after the current frame; behaviours get OnApplicationQuit now.</summary>
    public void Quit()
    {
        QuitRequested = true;
        RaiseQuit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Log.DrainPending(this);
        RaiseQuit();
        Runtime.DestroyAll();
        Audio.Dispose();
        try { _prefs?.Save(); }
        catch (Exception e) { Log.Error("saving preferences failed: " + e.Message, e); }
        _disposed = true;
        if (_current == this) _current = null;
    }

    private void Frame(float unscaledDt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var time = FrameTime;
        unscaledDt = Math.Clamp(unscaledDt, 0f, MaxDeltaTime);
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDt;
        time.DeltaTime = unscaledDt * time.TimeScale;
        time.UnscaledTime += unscaledDt;
        time.Time += time.DeltaTime;
        Runtime.Coroutines.RealTime = RealtimeSinceStartup;

        Input.Poll();
        RaiseFocusAndPause();
        Pacing.Taken();
        MainThread.Drain(this);
        Log.DrainPending(this);
        RunFixedSteps(time);
        Runtime.RunStarts();
        Runtime.RunUpdate();
        Runtime.Coroutines.RunFramePhase();
        Tweens.Update();
        Runtime.RunLateUpdate();
        Draw();
        Runtime.Coroutines.RunEndOfFramePhase();
        Runtime.RunDestroys();
    }

    private void RunFixedSteps(FrameTime time)
    {
        _fixedAccumulator += time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= time.FixedDeltaTime;
            steps++;
            time.InFixedStep = true;
            try
            {
                Runtime.RunFixedUpdate();
                Physics.Step(time.FixedDeltaTime);
                Runtime.Coroutines.RunFixedPhase();
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator %= time.FixedDeltaTime;
    }

    private void Draw()
    {
        if (Options.Renderer == null) return;
        try { Options.Renderer.RenderFrame(); }
        catch (Exception e) { Log.Error("drawing the frame failed: " + e.Message, e); }
    }

    private void RaiseFocusAndPause()
    {
        if (Options.Display is not { } display) return;
        var focused = display.IsFocused;
        var minimized = display.IsMinimized;
        if (_lastFocused is { } wasFocused && wasFocused != focused)
            Runtime.BroadcastApplicationEvent(Hooks.OnApplicationFocus, focused);
        if (_lastMinimized is { } wasMinimized && wasMinimized != minimized)
            Runtime.BroadcastApplicationEvent(Hooks.OnApplicationPause, minimized);
        _lastFocused = focused;
        _lastMinimized = minimized;
    }

    private void RaiseQuit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Runtime.BroadcastQuit();
    }
}

using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>
/// One run of the player: settings, data folder, window or headless backend, the embedded platform or an external
/// server, first scene, frame loop. <see cref="Open"/> prepares a run up to its first frame; disposing ends it.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    public const string FirstSceneFile = "FirstScene.json";
    public const string FontFile = "fonts/wqy-microhei.ttf";
    /// <summary>Folder below the data folder where the desktop's WeChat keeps what was shared.</summary>
    public const string ShareFolderName = "WeChatShare";

    IRenderBackend? _backend;
    Task<RunServices>? _starting;
    RunServices? _services;
    EngineHost? _host;
    ClientRun? _run;
    DesktopVoice? _voice;
    WebViewHost? _webViews;
    Exception? _startFailure;
    bool _disposed;

    PlayerSession(string dataFolder) => DataFolder = dataFolder;

    /// <summary>This run's persistent data folder (full path).</summary>
    public string DataFolder { get; }

    public IRenderBackend Backend => _backend!;

    public EngineHost Host => _host!;

    /// <summary>The platform inside the player once started (the scripts start then); null before, and against an external server.</summary>
    public EmbeddedPlatform? Platform => _services?.Platform;

    /// <summary>The deployment settings file a run reads unless given another.</summary>
    public static string DefaultSettingsFile => Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName);

    /// <summary>Runs the player; <paramref name="settings"/>, when given, is a read of a settings file begun earlier.</summary>
    public static int Run(PlayerOptions options, EarlySettings? settings = null)
    {
        try
        {
            RunOrThrow(options, settings);
            return 0;
        }
        catch (StartFailure failure)
        {
            Console.Error.WriteLine("zendrel: " + failure.Message);
            return failure.ExitCode;
        }
    }

    static void RunOrThrow(PlayerOptions options, EarlySettings? settings)
    {
        using var signals = StopSignals.Listen();
        using var session = Open(options, settings: settings);
        var host = session.Host;
        signals.OnStop(() => MainThread.Post(host.Quit));
        if (signals.StopRequested) return;

        if (options.Frames is { } frames) host.Run(frames);
        else host.Run();
        session.ThrowIfStartFailed();

        if (options.ScreenshotFile is { } file) ScreenCapture.Save(session.Backend, file);
    }

    /// <summary>
    /// Prepares a run up to its first frame: the frames are then run by <see cref="EngineHost.Run"/> on the real
    /// clock and the window's input, or stepped by the caller on <paramref name="clock"/> with <paramref name="input"/>.
    /// The content check and the embedded platform start in the background while the window opens and the loading
    /// screen is drawn; the scripts start in the first frame that finds them ready. <paramref name="settings"/>, when
    /// given, is a read of the settings file begun earlier.
    /// </summary>
    public static PlayerSession Open(PlayerOptions options, IClock? clock = null, IInputSource? input = null, EarlySettings? settings = null)
    {
        if (options.ServerUrl != null && options.ContentFolder != null)
            throw new StartFailure("--content and --server exclude each other: the external server serves its own content");
        if (options.ServerUrl != null && options.Watch)
            throw new StartFailure("--watch and --server exclude each other: the player watches the content it packs itself");
        // Painted while the settings are read and the window opens.
        var art = LoadingArtwork.PaintAsync();
        // The settings files are read on pool threads: the background start begins once they are, while the window
        // opens; a problem in one is thrown once the window is open.
        var embedded = options.ServerUrl == null;
        var deploymentRead = Task.Run(() => LoadSettings<DeploymentSettings>(
            options.SettingsFile ?? DefaultSettingsFile, settings is null ? DeploymentSettings.Load : settings.Load));
        var packingRead = embedded
            ? Task.Run(() => (PackingSettings?)LoadSettings(options.PackingFile ?? Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName), PackingSettings.Load))
            : Task.FromResult<PackingSettings?>(null);
        var platformRead = embedded
            ? Task.Run(() => (PlatformSettings?)LoadSettings(options.PlatformFile ?? Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName), PlatformSettings.Load))
            : Task.FromResult<PlatformSettings?>(null);
        var installed = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var font = LoadFont(Path.Combine(installed, FontFile));
        Fonts.Default = font;
        var firstScene = LoadTemplate(Path.Combine(installed, FirstSceneFile));
        var content = embedded ? DemoContent.Find(options.ContentFolder) : null;

        var dataFolder = Path.GetFullPath(options.DataFolder ?? Application.DefaultPersistentDataPath);
        var streamingAssets = Path.Combine(dataFolder, "run", "StreamingAssets");
        var session = new PlayerSession(dataFolder);
        // The data folder is touched only once the settings are read.
        async Task<PlayerStart> Prepare()
        {
            var start = new PlayerStart(
                await deploymentRead.ConfigureAwait(false), await packingRead.ConfigureAwait(false), await platformRead.ConfigureAwait(false),
                content, options.ServerUrl, dataFolder, installed, streamingAssets);
            if (options.Fresh) Player.DataFolder.Wipe(dataFolder);
            Directory.CreateDirectory(dataFolder);
            return start;
        }
        var prepared = Prepare();
        async Task<RunServices> StartServices() => await RunServices.StartAsync(await prepared.ConfigureAwait(false)).ConfigureAwait(false);
        session._starting = StartServices();
        // Built while the window opens; the script host takes it.
        var scriptVm = PreparedScriptVm.Start();
        try
        {
            session.Start(streamingAssets, options.Headless, clock, input);
            // A settings problem ends the start here.
            var start = prepared.GetAwaiter().GetResult();
            var deployment = start.Settings;
            ClientStartup.ApplySettings(deployment);
            var run = session._run = ClientStartup.StartAfresh();
            run.PreparedScriptVm = scriptVm;
            run.ConfigurationHeld = true;
            GameManager.VerifyOnStart = options.Verify;
            var opener = options.Opener ?? new AddressOpener();
            var apps = DesktopApps.Create(() => DeploymentSettings.Current.Activity.ServicesUrl, Path.Combine(dataFolder, ShareFolderName),
                deployment.Activity.WeChatUser, options.PickImage, ActivityMessages.Post);
            var voice = session._voice = new DesktopVoice(options.MicrophoneWav is { } wav ? new WavFileCapture(wav) : new AlsaCapture(), ActivityMessages.Post);
            run.Activity = new DesktopActivity(deployment.Activity, opener, new PowerSupply(), options.LaunchData, apps, ActivityMessages.Post, voice);
            run.WebViews = session._webViews = new WebViewHost(
                options.Chromium == PlayerOptions.NoChromium ? null : options.Chromium ?? ChromiumBrowser.Find(),
                Path.Combine(dataFolder, "run", "web-profile"), opener.Open);
            LoadFirstScene(firstScene, new FirstSceneAssets(font, art));
            StartGate.Attach(run, session._starting, session.Started, session.FailedToStart);
            StartupClock.Attach(session.Host.Pacing);
            // The frame loop takes the platform as soon as it is ready.
            session._starting.ContinueWith(_ => session.Host.Pacing.Signal(), TaskScheduler.Default);
            var errors = ScriptErrorScreen.Attach(detailed: options.Watch);
            if (options.Watch)
            {
                var packed = RunServices.PackedContent(dataFolder);
                LiveReload.Attach(content!, packed, () => DemoContent.Build(content!, packed, deployment, start.Packing!), errors);
            }
            return session;
        }
        catch
        {
            scriptVm.Dispose();
            session.Dispose();
            throw;
        }
    }

    void Start(string streamingAssets, bool headless, IClock? clock, IInputSource? input)
    {
        var backend = _backend = OpenBackend(headless);
        _host = new EngineHost(new EngineHostOptions
        {
            Clock = clock ?? new RealClock(),
            Display = backend as Engine.Platform.IDisplay,
            Input = input ?? (backend as RaylibBackend)?.Input,
            Renderer = new SceneRenderer(backend),
            Audio = backend is RaylibBackend ? new Engine.Audio.RaylibAudioOutput() : null,
            PersistentDataPath = DataFolder,
            StreamingAssetsPath = streamingAssets,
        });
        (backend as Engine.Platform.IDisplay)?.SetTitle(AppConst.AppName);
    }

    void Started(RunServices services)
    {
        _starting = null;
        _services = services;
        services.Apply();
    }

    void FailedToStart(Exception failure)
    {
        _starting = null;
        _startFailure = failure;
        Log.Info("the start failed: " + failure.Message);
        _host!.Quit();
    }

    /// <summary>Rethrows what ended the background start, if anything did: a <see cref="StartFailure"/> as it is.</summary>
    public void ThrowIfStartFailed()
    {
        if (_startFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_startFailure);
    }

    /// <summary>The client's state of this run: facade, managers, notifications, bundle cache, flags, log address.</summary>
    public ClientRun ClientRun => _run!;

    /// <summary>Ends the run: the scene and its links, the client's state, this run's streaming assets, the embedded platform, the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host?.Dispose();
        _webViews?.Dispose();
        _voice?.Dispose();
        _run?.Dispose();
        // A start still under way is let finish, so that what it started is stopped.
        if (_starting != null)
        {
            try
            {
                _services = _starting.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is StartFailure or IOException or UnauthorizedAccessException) { }
        }
        _services?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>Loads the first scene with its assets; a template problem is a start failure.</summary>
    public static void LoadFirstScene(Template firstScene, ITemplateAssets assets)
    {
        try
        {
            SceneManager.LoadScene("FirstScene", _ => firstScene.Instantiate(null, assets));
        }
        catch (TemplateException e)
        {
            throw new StartFailure(e.Message);
        }
    }

    static T LoadSettings<T>(string path, Func<string, T> load)
    {
        try
        {
            return load(path);
        }
        catch (SettingsException e)
        {
            throw new StartFailure(e.Message);
        }
    }

    static Font LoadFont(string path)
    {
        try
        {
            return Font.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new StartFailure($"{path}: {(e is FileNotFoundException ? "file not found" : e.Message)}");
        }
    }

    static Template LoadTemplate(string path)
    {
        try
        {
            return Template.Load(path);
        }
        catch (TemplateException e)
        {
            throw new StartFailure(e.Message);
        }
    }

    static IRenderBackend OpenBackend(bool headless)
    {
        if (headless) return new HeadlessBackend();
        return RaylibBackend.TryOpen(AppConst.AppName, out var backend, out var problem)
            ? backend!
            : throw new StartFailure($"cannot open a window ({problem}); run with --headless to play without a display", StartFailure.NoDisplay);
    }
}

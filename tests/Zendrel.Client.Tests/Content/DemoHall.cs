using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Pack;
using Zendrel.Server;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

/// <summary>
/// A copy of the repository's content packed into a temporary folder, its hall copied into the data folder as a
/// finished update leaves it, the packed content served over HTTP and the reference TCP servers on loopback, the
/// game manager for the game packages, and the hall scripts started as the update starts them, on a 1280x720
/// headless display that the frames are drawn on. Every RES_* notification is recorded.
/// </summary>
public sealed class DemoHall : IDisposable
{
    public static readonly string[] Modules =
    [
        "Logic/HallManager", "Logic/NetZServer", "Logic/NetGServer", "Logic/NetFServer", "Common/GlobalUserItem",
        "Common/AnimationEvent", "Common/TouchListener", "Common/SystemBox", "Common/SystemBoxUIInput", "Common/SystemBoxYesNo",
    ];

    /// <summary>Published at the top of the output but not part of the hall.</summary>
    static readonly string[] NotHall = ["Zips", "Config", "StreamingAssets", ".zendrel-pack", ReleaseRecord.FileName, ReleaseRecord.FileName + ContentSignature.Ending];

    static readonly string[] ResNotifications =
    [
        NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL, NotiConst.RES_DOWNLOAD_COMPLETE,
        NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING,
        NotiConst.RES_UPDATE_FAIL, NotiConst.RES_UPDATE_COMPLETE,
    ];

    readonly string _work = Path.Combine(Path.GetTempPath(), "zendrel-demo-hall-" + Guid.NewGuid().ToString("N"));
    readonly string _source;
    readonly string _packed;
    bool _webStopped;
    readonly Font? _previousFont = Fonts.Default;

    /// <param name="drawFrames">False: the frames are not drawn (a 3D table drawn in software is slow), and there are no screenshots.</param>
    public DemoHall(bool drawFrames = true)
    {
        Display = new HeadlessBackend(1280, 720);
        Host = new ResourceHost(drawFrames ? Display : new UndrawnDisplay(Display.Width, Display.Height));
        Root = Host.GuiOne.AddComponent<UIRoot>();
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(10, 17, 40);
        Fonts.Default = new Font(TestFont.Bytes);

        NotifacitionCenter.getInstance().removeAllObservers();
        foreach (var name in ResNotifications)
            NotifacitionCenter.getInstance().registerObserver(name, args => Posted.Add((name, args?.ToArray() ?? [])));

        _source = Path.Combine(_work, "content");
        _packed = Path.Combine(_work, "packed");
        foreach (var root in new[] { "hall", "games" }) CopyFolder(Path.Combine(ContentSource(), root), Path.Combine(_source, root));
        Pack();
        CopyHall(_packed, ResourceHost.DataPath);

        Servers = TcpServers.Start(ClientHost.DemoSettings.Net, ClientHost.DemoTickets, new TcpServerPorts(), TimeSpan.Zero);
        // The wallet is the game server's coins, as in the whole platform.
        Web = WebServer.StartAsync(new WebServerOptions
        {
            Coins = Servers.Game.Coins,
            Settings = ClientHost.DemoSettings,
            Platform = ClientHost.DemoPlatform,
            ContentFolder = _packed,
            DataFolder = Path.Combine(_work, "server-data"),
        }).GetAwaiter().GetResult();
        AppConst.UpdateURL = AppConst.HTTP_URL = Web.BaseUrl;
        DefaultAvatars.Write(Path.Combine(Zendrel.Engine.Application.StreamingAssetsPath, PackagedResources.FolderName, "Head"));
        Heads = new SceneObject("HeadManager").AddComponent<HeadManager>();
        AppFacade.Instance.AddManager<GameManager>(ManagerName.Game);
        Games = AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!;

        AppConst.GSocketAddress = AppConst.FSocketAddress = AppConst.ZSocketAddress = "127.0.0.1";
        AppConst.GSocketPort = Servers.Game.Port;
        AppConst.FSocketPort = Servers.Chat.Port;
        AppConst.ZSocketPort = Servers.Z.Port;
    }

    public HeadlessBackend Display { get; }
    public ResourceHost Host { get; }
    public UIRoot Root { get; }
    public TcpServers Servers { get; }
    public WebServer Web { get; }
    public GameManager Games { get; }
    public HeadManager Heads { get; }

    /// <summary>Every RES_* notification in order: its name and arguments.</summary>
    public List<(string Name, object?[] Args)> Posted { get; } = [];

    public IEnumerable<string> Names(int resID) => Posted.Where(p => Equals(p.Args.FirstOrDefault(), resID)).Select(p => p.Name);

    /// <summary>Rewrites a file of the content copy (relative to content/) and packs the copy again.</summary>
    public PackReport ChangeContent(string relativePath, string text)
    {
        File.WriteAllText(Path.Combine(_source, relativePath), text);
        return Pack();
    }

    /// <summary>A file of the packed output, as the update server serves it.</summary>
    public string PackedPath(string relativePath) => Path.Combine(_packed, relativePath);

    /// <summary>Stops the HTTP server (the TCP servers keep running).</summary>
    public void StopWeb()
    {
        if (_webStopped) return;
        _webStopped = true;
        Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
    public Zendrel.Engine.Input.InjectedInput Input => Host.Scripts.Client.Engine.Input;

    /// <summary>Starts the scripts and calls "HallManager"."OnInitOK", as the finished hall update does.</summary>
    public void StartScripts()
    {
        var lua = Host.Scripts.Lua;
        lua.InitStart();
        foreach (var module in Modules) lua.DoFile(module);
        Util.CallMethod("HallManager", "OnInitOK");
    }

    /// <summary>
    /// Steps until the condition holds (at most 1000 frames, resting 2 ms a frame after the first 20 so that the servers
    /// answer); a failure names what was awaited and the log's end.
    /// </summary>
    public void Until(Func<bool> done, string what)
    {
        for (var i = 0; i < 1000 && !done(); i++)
        {
            Host.Step();
            if (i >= 20) Thread.Sleep(2);
        }
        Assert.True(done(), what + " did not come within 1000 frames; the log's end:\n"
            + string.Join('\n', Host.Scripts.Log.Entries.TakeLast(25).Select(e => e.Kind + " " + e.Message)));
    }

    public SceneObject Panel(string name)
    {
        Host.StepUntil(() => Host.Panels.GetPanel(name) is { ActiveInHierarchy: true });
        Host.Step(2);
        return Host.Panels.GetPanel(name)!;
    }

    /// <summary>Waits for the room list a game tile offers and clicks its room number <paramref name="room"/>.</summary>
    public void EnterRoom(int room)
    {
        var rooms = Panel("RoomList");
        var path = $"Rooms/Grid/Room_{room:D4}";
        Host.StepUntil(() => rooms.Transform.Find(path) is { SceneObject.ActiveInHierarchy: true });
        Host.Step(2);
        Click(rooms, path);
    }

    /// <summary>Presses and releases the pointer over the centre of the object at path, a frame for each step.</summary>
    public void Click(SceneObject panel, string path) => UiProbe.Click(Input, Root, UiProbe.Child(panel, path).Transform, () => Host.Step());

    /// <summary>Selects the text input on target and types text through the keyboard, a frame per character.</summary>
    public void Type(SceneObject target, string text)
    {
        var input = target.GetComponent<UIInput>()!;
        input.IsSelected = true;
        foreach (var rune in text.EnumerateRunes())
        {
            Input.Type(rune.ToString());
            Host.Step();
        }
        input.IsSelected = false;
    }

    /// <summary>Saves what the display shows now as a PNG in the test output folder and returns its path.</summary>
    public string Screenshot(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Display.CaptureScreen().SavePng(path);
        return path;
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "hall", "lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    PackReport Pack() => ContentPacker.Build(new PackOptions(_source, _packed, ClientHost.DemoSettings, ClientHost.DemoPacking));

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static void CopyHall(string packed, string dataPath)
    {
        foreach (var file in Directory.EnumerateFiles(packed, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(packed, file);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (NotHall.Contains(top) || top.StartsWith("Game_", StringComparison.Ordinal)) continue;
            var target = Path.Combine(dataPath, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>A display of the same size that nothing is drawn on.</summary>
    sealed class UndrawnDisplay(int width, int height) : Zendrel.Engine.Platform.IDisplay
    {
        public int Width => width;
        public int Height => height;
        public bool IsFocused => true;
        public bool IsMinimized => false;
        public bool CloseRequested => false;
        public void SetTitle(string title) { }
    }

    public void Dispose()
    {
        Host.Dispose();
        StopWeb();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Display.Dispose();
        Fonts.Default = _previousFont;
        NotifacitionCenter.getInstance().removeAllObservers();
        if (Directory.Exists(_work)) Directory.Delete(_work, recursive: true);
    }
}

using Zendrel.Client.Tests.Resources;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Pack;
using Zendrel.Server;

namespace Zendrel.Client.Tests.Content;

/// <summary>
/// The repository's content packed into a temporary folder, its hall copied into the data folder as a finished
/// update leaves it, the reference TCP servers on loopback, and the hall scripts started as the update starts them,
/// on a 1280x720 headless display that the frames are drawn on.
/// </summary>
public sealed class DemoHall : IDisposable
{
    public static readonly string[] Modules =
    [
        "Logic/HallManager", "Logic/NetZServer", "Logic/NetGServer", "Logic/NetFServer", "Common/GlobalUserItem",
        "Common/AnimationEvent", "Common/TouchListener", "Common/SystemBox", "Common/SystemBoxUIInput", "Common/SystemBoxYesNo",
    ];

    /// <summary>Published at the top of the output but not part of the hall.</summary>
    static readonly string[] NotHall = ["Zips", "Config", "StreamingAssets", ".zendrel-pack"];

    readonly string _packed = Path.Combine(Path.GetTempPath(), "zendrel-demo-hall-" + Guid.NewGuid().ToString("N"));
    readonly Font? _previousFont = Fonts.Default;

    public DemoHall()
    {
        Display = new HeadlessBackend(1280, 720);
        Host = new ResourceHost(Display);
        Root = Host.GuiOne.AddComponent<UIRoot>();
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(10, 17, 40);
        Fonts.Default = new Font(TestFont.Bytes);

        ContentPacker.Build(new PackOptions(ContentSource(), _packed, ClientHost.DemoSettings));
        CopyHall(_packed, ResourceHost.DataPath);

        Servers = TcpServers.Start(ClientHost.DemoSettings.Net, new TcpServerPorts(), TimeSpan.Zero);
        AppConst.GSocketAddress = AppConst.FSocketAddress = AppConst.ZSocketAddress = "127.0.0.1";
        AppConst.GSocketPort = Servers.Game.Port;
        AppConst.FSocketPort = Servers.Chat.Port;
        AppConst.ZSocketPort = Servers.Z.Port;
    }

    public HeadlessBackend Display { get; }
    public ResourceHost Host { get; }
    public UIRoot Root { get; }
    public TcpServers Servers { get; }
    public Zendrel.Engine.Input.InjectedInput Input => Host.Scripts.Client.Engine.Input;

    /// <summary>Starts the scripts and calls "HallManager"."OnInitOK", as the finished hall update does.</summary>
    public void StartScripts()
    {
        var lua = Host.Scripts.Lua;
        lua.InitStart();
        foreach (var module in Modules) lua.DoFile(module);
        Util.CallMethod("HallManager", "OnInitOK");
    }

    public SceneObject Panel(string name)
    {
        Host.StepUntil(() => Host.Panels.GetPanel(name) is { ActiveInHierarchy: true });
        Host.Step(2);
        return Host.Panels.GetPanel(name)!;
    }

    public static SceneObject Child(SceneObject panel, string path) =>
        panel.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException(panel.Name + " has no " + path);

    public static string Text(SceneObject panel, string path) => Child(panel, path).GetComponent<Label>()!.Text;

    /// <summary>Presses and releases the pointer over the centre of the object at path, a frame for each step.</summary>
    public void Click(SceneObject panel, string path)
    {
        var target = Child(panel, path);
        Input.MoveMouse(Root.ToScreen(Root.DesignPosition(target.Transform), Display.Width, Display.Height));
        Host.Step();
        Input.PressMouse();
        Host.Step();
        Input.ReleaseMouse();
        Host.Step();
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

    static string ContentSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "hall", "lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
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

    public void Dispose()
    {
        Host.Dispose();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Display.Dispose();
        Fonts.Default = _previousFont;
        if (Directory.Exists(_packed)) Directory.Delete(_packed, recursive: true);
    }
}

using System.Diagnostics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>
/// The client side of an update: the loading scene, the managers the update uses, every RES_* notification
/// recorded, and helpers that step the stepped clock until the update reaches a state. It runs with the demo
/// deployment's settings unless given others.
/// </summary>
public sealed class UpdateClient : IDisposable
{
    static readonly string[] ResNotifications =
    [
        NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL, NotiConst.RES_DOWNLOAD_COMPLETE,
        NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING,
        NotiConst.RES_UPDATE_FAIL, NotiConst.RES_UPDATE_COMPLETE,
    ];

    public UpdateClient(UpdateServer server, IAppPlatform? platform = null, DeploymentSettings? settings = null)
    {
        Scene = new LoadingScene();
        // The stepped clock runs many times faster than the real transfers: start-up deadlines only where a test sets them.
        Scene.Manager.StageDeadlineSeconds = 3600;
        GameManager.AppPlatform = platform ?? new DesktopAppPlatform();
        DeploymentSettings.Current = settings ?? ClientHost.DemoSettings;
        foreach (var name in ResNotifications)
            NotifacitionCenter.getInstance().registerObserver(name, args => Posted.Add((name, args?.ToArray() ?? [])));
        var facade = AppFacade.Instance;
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        facade.AddManager<ThreadManager>(ManagerName.Thread);
        facade.AddManager<GameManager>(ManagerName.Game);
        Game = facade.GetManager<GameManager>(ManagerName.Game)!;
        Lua = facade.GetManager<LuaManager>(ManagerName.Lua)!;
        AppConst.UpdateURL = server.BaseUrl;
        AppConst.HTTP_URL = server.BaseUrl;
        AppConst.IsOutsideStore = false;
        AppConst.IsShowHallBtn = false;
        AppConst.IsNewVersionClearRes = true;
        Step();
    }

    public LoadingScene Scene { get; }
    public LoadingManager Loading => Scene.Manager;
    public GameManager Game { get; private set; }
    public LuaManager Lua { get; private set; }
    public string DataPath => Util.DataPath;

    /// <summary>Every RES_* notification in order: its name and arguments.</summary>
    public List<(string Name, object?[] Args)> Posted { get; } = [];

    /// <summary>As at the next start of the client on the same data folder: a fresh game manager and script host.</summary>
    public void Restart()
    {
        var facade = AppFacade.Instance;
        facade.RemoveManager(ManagerName.Game);
        facade.RemoveManager(ManagerName.Lua);
        Step();
        GameManager.initialize = false;
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<GameManager>(ManagerName.Game);
        Game = facade.GetManager<GameManager>(ManagerName.Game)!;
        Lua = facade.GetManager<LuaManager>(ManagerName.Lua)!;
        Step();
    }

    public IEnumerable<string> Names(int resID) => Posted.Where(p => Equals(p.Args.FirstOrDefault(), resID)).Select(p => p.Name);

    public IEnumerable<string> Lines(LogKind kind) => Scene.Scene.Lines(kind);

    public void Step(int frames = 1, float dt = 1f / 30) => Scene.Step(frames, dt);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous real-time guard.</summary>
    public void StepUntil(Func<bool> done, string what, float dt = 1f / 30)
    {
        var guard = Stopwatch.StartNew();
        while (!done())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("never reached: " + what);
            Step(1, dt);
            Thread.Sleep(1);
        }
    }

    public void StepUntilPosted(string name, int resID) =>
        StepUntil(() => Names(resID).Contains(name), name + " for " + resID);

    /// <summary>The text of a file below the data folder, or null when it is missing.</summary>
    public string? Local(string relative) => File.Exists(DataPath + relative) ? File.ReadAllText(DataPath + relative) : null;

    public void WriteLocal(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataPath + relative)!);
        File.WriteAllText(DataPath + relative, text);
    }

    /// <summary>Every file below the data folder, relative, sorted.</summary>
    public string[] Tree() => Directory.Exists(DataPath) ? ZipFixture.Tree(DataPath) : [];

    public SceneObject Box => Scene.Part("SystemBox");

    public string BoxText => Scene.Label("SystemBox/Label_System").Text;

    public void Dispose()
    {
        Scene.Dispose();
        DeploymentSettings.Current = ClientHost.DemoSettings;
    }
}

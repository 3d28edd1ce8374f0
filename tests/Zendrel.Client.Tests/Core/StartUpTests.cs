/*
 * Follows the client's start-up on a fresh ClientHost: the managers are added in a fixed order,
 * the platform number is set after them, and the game manager then applies its screen and frame
 * rate settings. Most checks read the host's log, because the order of its lines is the evidence
 * for the order of the steps. AppFacade, AppConst and the engine's Log are reached through static
 * members, so each test opens its own host and disposes of it at the end.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class StartUpTests
{
    /// <summary>
    /// These are the names in the log lines, which differ from the component types in two places:
    /// LuaScriptMgr is a LuaManager and TimeManager is a TimerManager.
    /// </summary>
    static readonly string[] ManagerOrder =
        ["LuaScriptMgr", "PanelManager", "TimeManager", "ResourceManager", "ThreadManager", "ObjectPoolManager", "GameManager"];

    [Fact]
    public void Start_up_adds_the_seven_managers_in_order_then_sets_the_platform()
    {
        using var client = new ClientHost();
        client.StartUp();

        // The manager's name is the second word of its line, so the split at spaces takes index 1.
        var created = client.Log.Entries.Where(e => e.Message.StartsWith("manager ")).Select(e => e.Message.Split(' ')[1]);
        Assert.Equal(ManagerOrder, created);
        var components = client.GameManagerObject!.GetComponents<Manager>().Select(m => m.GetType().Name);
        Assert.Equal(["LuaManager", "PanelManager", "TimerManager", "ResourceManager", "ThreadManager", "ObjectPoolManager", "GameManager"], components);

        var messages = client.Log.Entries.Select(e => e.Message).ToList();
        // A missing platform line gives index -1 and fails here too, since the last manager line
        // has a higher index.
        Assert.True(messages.IndexOf("运行在安卓平台") > messages.FindLastIndex(m => m.StartsWith("manager ")));
        Assert.Equal(17, AppConst.Platform);
        Assert.True(AppFacade.Instance.HasCommand(NotiConst.DISPATCH_MESSAGE));
        // The start-up command is no longer registered once it has run, while the message dispatch
        // command stays.
        Assert.False(AppFacade.Instance.HasCommand(NotiConst.START_UP));
    }

    [Fact]
    public void Platform_is_still_the_default_while_the_start_up_command_runs()
    {
        using var client = new ClientHost();
        var platformWhileAdding = new List<int>();
        // Samples the platform at the moment each manager line is logged, which a check after
        // StartUp could not see.
        LogMessageHandler probe = (message, _, _) =>
        {
            if (message.StartsWith("manager ")) platformWhileAdding.Add(AppConst.Platform);
        };
        Log.MessageReceived += probe;
        try
        {
            client.StartUp();
        }
        finally
        {
            // The event is static, so a handler left on it would go on receiving lines from later
            // tests.
            Log.MessageReceived -= probe;
        }
        // One sample for each of the seven managers, all still 1; the value 17 is seen only after
        // start-up.
        Assert.Equal(Enumerable.Repeat(1, 7), platformWhileAdding);
        Assert.Equal(17, AppConst.Platform);
    }

    [Fact]
    public void A_second_start_up_does_nothing()
    {
        using var client = new ClientHost();
        client.StartUp();
        int before = client.GameManagerObject!.GetComponents<Manager>().Length;

        AppFacade.Instance.StartUp();

        Assert.Equal(before, client.GameManagerObject.GetComponents<Manager>().Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_view_is_added_only_when_the_scene_has_GlobalGenerator(bool withGenerator)
    {
        using var client = new ClientHost();
        // The object has to exist before StartUp, which is when the overlay view is added.
        var generator = withGenerator ? new SceneObject("GlobalGenerator") : null;
        client.StartUp();
        Assert.Equal(withGenerator, generator?.GetComponent<AppView>() != null);
        Assert.Equal(withGenerator, client.Log.Entries.Any(e => e is { Kind: LogKind.Warning, Message: "AppView" }));
    }

    [Fact]
    public void The_game_manager_keeps_its_object_alive_keeps_the_screen_awake_and_asks_for_30_fps()
    {
        using var client = new ClientHost();
        client.StartUp();

        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(Util.DataPath, GameManagerOf(client).DataPath);
        // Loading another scene shows that the object outlives the scene it was made in.
        SceneManager.LoadScene("Next");
        Assert.True(client.GameManagerObject!.IsAlive);
        Assert.NotNull(AppFacade.Instance.GetManager<GameManager>(ManagerName.Game));
    }

    [Fact]
    public void Destroying_the_game_manager_logs_its_line()
    {
        using var client = new ClientHost();
        client.StartUp();
        EngineObject.Destroy(GameManagerOf(client));
        // The line is looked for after a frame has run, so the test does not need Destroy to act
        // at once.
        client.Step();
        Assert.Contains(client.Log.Entries, e => e.Message == "~GameManager was destroyed");
    }

    [Fact]
    public void The_data_path_is_the_persistent_folder_and_the_lower_case_app_name()
    {
        using var client = new ClientHost();
        Assert.Equal(client.Engine.DataFolder + "/zendrel/", Util.DataPath);
    }

    static GameManager GameManagerOf(ClientHost client) => client.GameManagerObject!.GetComponent<GameManager>()!;
}

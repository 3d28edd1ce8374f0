/*
 * Drives the packed hall scripts from sign-in onwards against real servers on loopback. Each test
 * builds its own DemoHall, starts the Lua scripts, acts through clicks, typed text or direct
 * script calls, and then reads labels, server connections, Lua values or files. Servers answer
 * while the test steps frames, so results that cross a socket are awaited with Panel or StepUntil
 * before they are asserted. Ports, addresses and log settings are static: a test that changes them
 * must do so after the DemoHall constructor, which writes the ports, and before the step that uses
 * them.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

public class DemoHallTests
{
    [Fact]
    public void A_guest_signs_in_over_the_game_link_and_reaches_the_hall_with_the_chat_link_active()
    {
        // Disposal at the end of the test, also after a failed assertion, stops the servers,
        // restores the default font and deletes the temporary folder.
        using var hall = new DemoHall();
        hall.StartScripts();

        var signIn = hall.Panel("SignIn");
        hall.Screenshot("demo-hall-sign-in");
        hall.Click(signIn, "Card/Button_Guest");
        // Panel steps until the hall is active, so getting past this line already shows that the
        // game server accepted the guest.
        var main = hall.Panel("Hall");
        // The chat link has a socket of its own and may come up later than the hall panel; without
        // this wait the chat server's Single() below could find no connection.
        hall.Host.StepUntil(() => NetFServer.Instance!.IsActiveSocket);
        // The click left the pointer where the guest button was; in the corner it no longer rests
        // over whatever the hall shows there when the screenshot is taken.
        hall.Input.MoveMouse(new System.Numerics.Vector2(0, 0));
        hall.Host.Step(2);
        hall.Screenshot("demo-hall");

        // Single() is a check too: it throws unless exactly one client is connected. The labels
        // are then compared with the server's own record, because a guest's name and ID are not
        // known beforehand.
        var player = hall.Servers.Game.Connections.Single().User!;
        Assert.StartsWith("游客", player.Nickname);
        Assert.Equal(player.Nickname, UiProbe.Text(main, "TopBar/Label_Name"));
        Assert.Equal("ID：" + player.UserId, UiProbe.Text(main, "TopBar/Label_ID"));
        Assert.Equal("10,000", UiProbe.Text(main, "TopBar/Coins/Label_Coins"));
        // The notice line can still be empty when the hall appears, so its text is awaited rather
        // than read at once.
        hall.Host.StepUntil(() => UiProbe.Text(main, "Notice/Clip/Label_Notice") != "");
        Assert.StartsWith("系统公告:", UiProbe.Text(main, "Notice/Clip/Label_Notice"));
        // Compares the user held by the chat server with the game server's, so both links must
        // have signed in the same player.
        Assert.Equal(player, hall.Servers.Chat.Connections.Single().User);
        // Null is stricter than inactive: the panel manager must no longer hold the sign-in panel.
        Assert.Null(hall.Host.Panels.GetPanel("SignIn"));
    }

    [Fact]
    public void Chat_messages_from_the_chat_server_show_on_the_notice_line()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");
        hall.Host.StepUntil(() => NetFServer.Instance!.IsActiveSocket);
        // The fields are written in the order in which the client reads them: a number, the
        // sender's name, the text. The notice joins the last two with a colon; the 77 does not
        // appear in it.
        var body = new ByteBuffer();
        body.WriteUInt32(77);
        body.WriteString("小红");
        body.WriteString("晚上八点开一桌？");

        hall.Servers.Chat.Connections.Single().Send(3, 2, body.ToBytes());
        // Waits for the sender's name, not just for any text, since the line may already show the
        // system notice.
        hall.Host.StepUntil(() => UiProbe.Text(main, "Notice/Clip/Label_Notice").StartsWith("小红", StringComparison.Ordinal));

        Assert.Equal("小红:晚上八点开一桌？", UiProbe.Text(main, "Notice/Clip/Label_Notice"));
    }

    [Fact]
    public void An_account_signs_in_under_its_own_name()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        var signIn = hall.Panel("SignIn");
        // Type selects the input, sends one character per frame and deselects it, so this name
        // takes two frames.
        hall.Type(UiProbe.Child(signIn, "Card/Account"), "小明");
        hall.Type(UiProbe.Child(signIn, "Card/Password"), "pw1");

        hall.Click(signIn, "Card/Button_Login");
        var main = hall.Panel("Hall");

        var player = hall.Servers.Game.Connections.Single().User!;
        Assert.Equal("小明", player.Nickname);
        Assert.NotEqual(0u, player.UserId);
        Assert.Equal("小明", UiProbe.Text(main, "TopBar/Label_Name"));
    }

    [Fact]
    public void Accounts_signed_in_before_are_offered_with_avatars_a_tap_signs_in_and_one_can_be_removed()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        // Each pass signs in and out again, which leaves two saved accounts. Their order matters
        // below: 小明, first to sign in, is expected in row 1 and alice in row 2.
        foreach (var (account, password) in new[] { ("小明", "pw-ming"), ("alice", "pw-alice") })
        {
            var panel = hall.Panel("SignIn");
            hall.Type(UiProbe.Child(panel, "Card/Account"), account);
            hall.Type(UiProbe.Child(panel, "Card/Password"), password);
            hall.Click(panel, "Card/Button_Login");
            var main = hall.Panel("Hall");
            Assert.NotNull(UiProbe.Child(main, "TopBar/Avatar/Picture").GetComponent<UITexture>()!.MainTexture);
            // Ranking pictures may arrive after the panel is shown, so the one in row 5 is
            // awaited.
            hall.Host.StepUntil(() => UiProbe.Child(main, "Ranking/Row_5/Avatar").GetComponent<UITexture>()!.MainTexture != null);
            Assert.Equal("雀神小王", UiProbe.Text(main, "Ranking/Row_1/Label_Name"));
            // Brings back the sign-in panel, which the next pass, or the code after the loop,
            // waits for.
            Util.CallMethod("HallManager", "SignOut");
        }

        var signIn = hall.Panel("SignIn");
        Assert.Equal("小明", UiProbe.Text(signIn, "Saved/Row_1/Label_Name"));
        Assert.Equal("alice", UiProbe.Text(signIn, "Saved/Row_2/Label_Name"));
        // Unused rows stay in the panel and are only switched off: with two accounts, row 3 exists
        // but is inactive.
        Assert.False(UiProbe.Child(signIn, "Saved/Row_3").ActiveSelf);
        Assert.NotNull(UiProbe.Child(signIn, "Saved/Row_2/Avatar").GetComponent<UITexture>()!.MainTexture);
        hall.Screenshot("signin-saved-accounts");

        // The rows below move up: alice goes from row 2 to row 1, and row 2 is switched off.
        hall.Click(signIn, "Saved/Row_1/Button_Remove");
        Assert.Equal("alice", UiProbe.Text(signIn, "Saved/Row_1/Label_Name"));
        Assert.False(UiProbe.Child(signIn, "Saved/Row_2").ActiveSelf);

        // No password is typed here, so the tap has to sign in with what was kept from the earlier
        // login.
        hall.Click(signIn, "Saved/Row_1");
        var again = hall.Panel("Hall");
        Assert.Equal("alice", UiProbe.Text(again, "TopBar/Label_Name"));
        hall.Screenshot("hall-avatar-ranking");
    }

    [Fact]
    public void The_settings_box_opens_from_the_hall_and_closes_with_its_button_and_the_back_key()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");
        // The box is a child of the hall panel that is switched on and off, so this one reference
        // stays valid through opening, closing and reopening.
        var box = UiProbe.Child(main, "SettingsBox");

        hall.Click(main, "TopBar/Button_Settings");
        // Each state is stored as soon as it is reached, because the later steps change the same
        // flag before the assertions run.
        var opened = box.ActiveSelf;
        hall.Host.Step(2);
        hall.Screenshot("demo-hall-settings");
        var account = UiProbe.Text(main, "SettingsBox/Label_Account");
        hall.Click(main, "SettingsBox/Button_Close");
        var closedByButton = !box.ActiveSelf;
        // Four steps of 0.25 s let one second of game time pass before the settings button is
        // clicked again.
        hall.Host.Scripts.Step(4, 0.25f);
        hall.Click(main, "TopBar/Button_Settings");
        var reopened = box.ActiveSelf;
        Util.CallMethod("HallManager", "EscapeAction");

        Assert.True(opened);
        Assert.Equal("游客账号：" + UiProbe.Text(main, "TopBar/Label_Name"), account);
        Assert.True(closedByButton);
        Assert.True(reopened);
        Assert.False(box.ActiveSelf);
        // The back key must be used up by the settings box: it closes that box and does not also
        // raise the yes/no box.
        Assert.False(LoadingManager.Instance!.SystemBoxYesNo!.ActiveSelf);
    }

    [Fact]
    public void A_voice_message_from_the_game_link_is_queued_at_the_voice_button_and_quiets_the_games_sound()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        var message = new ByteBuffer();
        message.WriteUInt32(8);
        message.WriteUInt32(5);
        message.WriteUInt32(3);
        message.WriteBytes([1, 2, 3]);

        // Calls the script's handler directly, so neither a sign-in nor a server message is
        // needed. The written bytes go into a fresh buffer, which the handler reads from the
        // start.
        Util.CallMethod("NetGServer", "HandleData", 100, 12, false, new ByteBuffer(message.ToBytes()));

        Assert.Equal(1, RecordBtn.Instance!.mAudioCount);
        // The flag lives in Lua, so it is read by running a chunk; DoString returns an array with
        // the chunk's results, here a single one.
        Assert.Equal(true, hall.Host.Scripts.Lua.getLuaState()!.DoString("return AudioManager.quiet")![0]);
    }

    [Fact]
    public void The_activity_button_opens_the_activity_panel_which_says_so_when_the_page_cannot_be_shown()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");

        hall.Click(main, "TopBar/Button_Activity");
        var activity = hall.Panel("Activity");
        // The web view acts only after its delay, so the test steps past ShowDelayFrames before it
        // expects the failure text.
        hall.Host.Step(ExchangeWebView.ShowDelayFrames + 2);

        Assert.Equal("活动页无法打开，请稍后再试", UiProbe.Text(activity, "Label_Loading"));
        Assert.Contains(hall.Host.Scripts.Lines(LogKind.Info), l => l.StartsWith("url:" + AppConst.HTTP_URL + "/WS/DemoActivity.ashx", StringComparison.Ordinal));
        Util.CallMethod("HallManager", "EscapeAction");
        hall.Host.Step(2);
        Assert.Null(AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!.GetPanel("Activity"));
        Assert.False(LoadingManager.Instance!.SystemBoxYesNo!.ActiveSelf);
    }

    [Fact]
    public void The_settings_box_and_the_system_boxes_show_the_hall_blurred_behind_them()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");

        // The player's first scene dims behind each box with a full-screen "Dim"; the test's loading scene has none.
        var yesNo = LoadingManager.Instance!.SystemBoxYesNo!;
        var shade = new SceneObject("Dim");
        shade.Transform.SetParent(yesNo.Transform, false);
        (shade.AddComponent<UITexture>().Width, shade.GetComponent<UITexture>()!.Height) = (1280, 720);

        hall.Click(main, "TopBar/Button_Settings");
        // Called on a box that is already open. Assert.Single below allows one UIBlur per dim, so
        // repeated calls must not pile up components.
        Util.CallMethod("BlurBackdrop", "Behind", UiProbe.Child(main, "SettingsBox"));
        Util.CallMethod("SystemBoxYesNo", "Show", "确定要退出游戏吗？");
        // The blur takes its picture from drawn frames, so the grabbed texture checked below needs
        // these steps and a DemoHall that draws.
        hall.Host.Step(2);

        var settingsDim = UiProbe.Child(main, "SettingsBox/Dim");
        foreach (var dim in new[] { settingsDim, shade })
        {
            var blur = Assert.Single(dim.GetComponents<UIBlur>());
            var widget = dim.GetComponent<UITexture>()!;
            Assert.True(blur.IsActiveAndEnabled);
            // Same instance, not just an equal one: the widget must draw with the very material
            // that its blur component updates.
            Assert.Same(blur.BlurMaterial, widget.Material);
            Assert.Equal(BuiltInPrograms.UIGaussianBlur, widget.Material!.ShaderName);
            Assert.Equal(114, widget.Color.A);
            Assert.NotNull(widget.Material.GetTexture(Material.GrabTextureName));
        }
    }

    [Fact]
    public void The_settings_box_checks_the_installed_files_and_fetches_again_a_changed_one()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");
        // This is the installed copy in the data folder. The packed output stays unchanged, so the
        // server still offers the original for the repair.
        var script = Util.DataPath + "lua/Logic/GameTile.lua";
        var original = File.ReadAllText(script);
        File.WriteAllText(script, "-- changed\n" + original);

        hall.Click(main, "TopBar/Button_Settings");
        hall.Click(main, "SettingsBox/Button_Verify");
        var loading = LoadingManager.Instance!;
        // Read straight after the click, while the check is still running; once the result box is
        // up, the loading screen is hidden again.
        var shownWhileChecking = loading.LoadingGameUI!.ActiveSelf;
        hall.Host.StepUntil(() => loading.SystemBoxUI!.ActiveSelf);
        hall.Host.Step(2);
        hall.Screenshot("demo-hall-verified");

        Assert.True(shownWhileChecking, "the check shows its progress on the game-loading screen");
        Assert.False(loading.LoadingGameUI.ActiveSelf);
        Assert.False(UiProbe.Child(main, "SettingsBox").ActiveSelf);
        // The number of checked files depends on the content and is left open, but exactly one,
        // the changed script, may be repaired.
        Assert.Matches("^已检查 [0-9]+ 个文件，修复 1 个$", UiProbe.Text(loading.SystemBoxUI!, "Label_System"));
        Assert.Equal(original, File.ReadAllText(script));
    }

    [Fact]
    public void The_settings_box_uploads_this_runs_log_to_the_platform_under_the_signed_in_players_id()
    {
        using var hall = new DemoHall();
        (LogManager.LOG_URL, LogManager.IsOpenWriteLog, LogManager.IsOpenUploadLog) = (hall.Web.BaseUrl, true, true);
        // The log settings are static and would outlive this test, so they are put back even when
        // an assertion fails.
        try
        {
            var log = LogManager.Instance!;
            hall.StartScripts();
            hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
            var main = hall.Panel("Hall");
            var player = hall.Servers.Game.Connections.Single().User!;
            // Taken before the upload, because the log manager opens another file afterwards and
            // its path may then differ.
            var uploaded = log.logFilePath;

            hall.Click(main, "TopBar/Button_Settings");
            hall.Click(main, "SettingsBox/Button_UploadLog");
            // The folder is tested first since EnumerateFiles throws when it does not exist, which
            // can be so until the first log is stored.
            hall.Host.StepUntil(() => Directory.Exists(hall.Web.LogFolder) && Directory.EnumerateFiles(hall.Web.LogFolder).Any());

            var storedFile = Directory.EnumerateFiles(hall.Web.LogFolder).Single();
            Assert.StartsWith(player.UserId + "-", Path.GetFileName(storedFile));
            var stored = File.ReadAllText(storedFile);
            // The file goes on after the upload when the next one opens within the same second.
            Assert.StartsWith(stored, File.ReadAllText(uploaded));
            Assert.Contains("HallManager.OnInitOK", stored);
        }
        finally
        {
            (LogManager.LOG_URL, LogManager.IsOpenWriteLog, LogManager.IsOpenUploadLog) = ("", true, true);
        }
    }

    [Fact]
    public void A_game_server_that_does_not_answer_gives_an_error_box_and_the_sign_in_stays()
    {
        using var hall = new DemoHall();
        // Must follow the DemoHall constructor, which sets the real port, and precede the click
        // that connects.
        AppConst.GSocketPort = ClosedPort();
        hall.StartScripts();
        var signIn = hall.Panel("SignIn");

        hall.Click(signIn, "Card/Button_Guest");
        // 40 steps of 0.25 s make ten seconds of game time, within which the connection attempt
        // has to time out.
        hall.Host.Scripts.Step(40, 0.25f);

        var box = LoadingManager.Instance!.SystemBoxUI!;
        Assert.True(box.ActiveSelf);
        Assert.Contains("超时", UiProbe.Text(box, "Label_System"));
        Assert.Same(signIn, hall.Host.Panels.GetPanel("SignIn"));
        Assert.Null(hall.Host.Panels.GetPanel("Hall"));
        // The status text must be cleared again, so that the panel does not go on showing a
        // sign-in in progress.
        Assert.Equal("", UiProbe.Text(signIn, "Card/Label_Status"));
    }

    [Fact]
    public void An_account_sign_in_without_a_password_is_refused_in_a_box_before_anything_is_sent()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        var signIn = hall.Panel("SignIn");
        UiProbe.Child(signIn, "Card/Account").GetComponent<Zendrel.Engine.UI.UIInput>()!.Value = "小明";

        hall.Click(signIn, "Card/Button_Login");
        // Gives a connection started by mistake a few frames to show up before the server's list
        // is asserted empty.
        hall.Host.Step(5);

        var box = LoadingManager.Instance!.SystemBoxUI!;
        Assert.True(box.ActiveSelf);
        Assert.Equal("请输入密码", UiProbe.Text(box, "Label_System"));
        Assert.Empty(hall.Servers.Game.Connections);
    }

    /// <summary>
    /// These functions are looked up by name at run time, so renaming one in Lua breaks no build;
    /// it only fails here. A new call from C# into the hall needs its own row.
    /// </summary>
    [Theory]
    [InlineData("HallManager.OnInitOK")]
    [InlineData("HallManager.EscapeAction")]
    [InlineData("HallManager.OnResume")]
    [InlineData("HallManager.EnableZhikouling")]
    [InlineData("HallManager.LocationSuccess")]
    [InlineData("NetGServer.HandleData")]
    [InlineData("NetGServer.disconnect")]
    [InlineData("NetGServer.OnApplicationPause")]
    [InlineData("NetFServer.HandleData")]
    [InlineData("NetFServer.disconnect")]
    [InlineData("NetZServer.HandleData")]
    [InlineData("Network.OnSocket")]
    [InlineData("AnimationEvent.callEventFuction")]
    [InlineData("AudioManager.AudioQuiet")]
    [InlineData("ActivityPanel.OnWebMessage")]
    [InlineData("ActivityPanel.OnWebViewInBrowser")]
    public void Every_call_the_native_layer_makes_into_the_hall_finds_its_function(string name)
    {
        using var hall = new DemoHall();
        hall.StartScripts();

        using var function = hall.Host.Scripts.Lua.getLuaState()!.GetFunction(name);

        Assert.NotNull(function);
    }

    [Fact]
    public void A_share_code_is_kept_and_announced_and_animation_events_reach_their_module()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        var vm = hall.Host.Scripts.Lua.getLuaState()!;
        // A stand-alone Lua module with a counter: hits is nil at first, so one call gives (nil or
        // 0) + 1 = 1.
        vm.DoString("Clip = { Hit = function() Clip.hits = (Clip.hits or 0) + 1 end }");

        Util.CallMethod("HallManager", "EnableZhikouling", "F3K9", "1001", "小明");
        Util.CallMethod("AnimationEvent", "callEventFuction", "Clip", "Hit");
        // A function that does not exist must end in a warning, not an error, and must leave the
        // counter at 1.
        Util.CallMethod("AnimationEvent", "callEventFuction", "Clip", "Missing");
        hall.Host.Step();

        // Lua integers arrive as long, hence 1L, while the room number was passed as a string and
        // stays one.
        Assert.Equal(new object?[] { "1001", "小明", 1L }, vm.DoString("return GlobalUserItem.shareCode.room, GlobalUserItem.shareCode.inviter, Clip.hits"));
        Assert.Contains("1001", UiProbe.Text(LoadingManager.Instance!.SystemTipsUI!, "Label_Tips"));
        Assert.Contains("AnimationEvent: no Clip.Missing", hall.Host.Lines(LogKind.Warning));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; stopping the listener then leaves a number on which
    /// nothing listens.
    /// </summary>
    static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // The chosen number is known only after Start; before that the endpoint still says 0.
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

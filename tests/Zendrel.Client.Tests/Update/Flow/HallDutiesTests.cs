/*
 * Starts the hall without a download: the constructor writes the hall files straight into the
 * client's data folder and calls OnResourceInited, so each test begins with the scripts running. A
 * test then presses keys, toggles the display's minimized flag or runs Lua, and steps frames so
 * that the client reacts. What reached the scripts is read back through Calls, one
 * semicolon-separated log that already holds OnInitOK when the test body begins.
 */
using Zendrel.Engine;
using Zendrel.Engine.Input;

namespace Zendrel.Client.Tests;

/// <summary>The running hall's back key, resume hook and share code, and the game manager as scripts see it.</summary>
public sealed class HallDutiesTests : IDisposable
{
    readonly UpdateServer server = new();
    readonly FakePlatform platform = new();
    readonly UpdateClient client;

    public HallDutiesTests()
    {
        client = new UpdateClient(server, platform);
        foreach (var (path, data) in HallContent.Files())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(client.DataPath + path)!);
            File.WriteAllBytes(client.DataPath + path, data);
        }
        // The files must be on disk before this call, because it starts the scripts. No frame is
        // stepped afterwards, and the first test expects the hall to be running as soon as the
        // call returns.
        client.Game.OnResourceInited();
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    string Calls => HallContent.Calls(client.Lua);

    [Fact]
    public void Starting_the_hall_runs_the_hall_modules_then_OnInitOK()
    {
        Assert.True(GameManager.initialize);
        Assert.Equal("OnInitOK", Calls);
        Assert.Equal(1L, client.Lua.getLuaState()!.DoString("return started", "=t")![0]);
    }

    [Fact]
    public void The_back_key_calls_EscapeAction_once_per_press()
    {
        var input = client.Scene.Scene.Input;
        input.Press(Key.Escape);
        // Three frames with the key held must add a single call. The frame stepped after the
        // release lets the client see the key up, so the second press counts as a new one.
        client.Step(3);
        input.Release(Key.Escape);
        client.Step();
        input.Press(Key.Escape);
        client.Step();

        Assert.Equal("OnInitOK;EscapeAction;EscapeAction", Calls);
    }

    /// <summary>
    /// Each row holds the clipboard text, whether it counts as a share code, and the values
    /// expected in the hall, joined by commas. Four bracket groups are needed: the row with three
    /// is refused, while empty groups still match and give ",,".
    /// </summary>
    public static TheoryData<string, bool, string> Clipboards => new()
    {
        { "看[Velmora吱口令]房间[A1]玩法[B2]码[C3]", true, "A1,B2,C3" },
        { "看[ Velmora吱口令 ]房间[A1]玩法[B2]码[C3]", true, "A1,B2,C3" },
        { "[Velmora吱口令][][][]x[]", true, ",," },
        { "看[Velmora吱口令]房间[A1]玩法[B2]", false, "" },
        { "看[Other]房间[A1]玩法[B2]码[C3]", false, "" },
        { "", false, "" },
    };

    [Theory]
    [MemberData(nameof(Clipboards))]
    public void Resuming_hands_a_share_code_to_the_hall_and_clears_the_clipboard(string clipboard, bool matches, string values)
    {
        new SceneObject("HallPanel");
        platform.Clipboard = clipboard;

        client.Scene.Scene.Display.IsMinimized = true;
        client.Step();
        // Minimizing alone must call nothing; OnResume comes with the change back.
        Assert.Equal("OnInitOK", Calls);
        client.Scene.Scene.Display.IsMinimized = false;
        client.Step();

        Assert.Equal("OnInitOK;OnResume" + (matches ? ";EnableZhikouling " + values : ""), Calls);
        // A text that is no share code stays on the clipboard untouched.
        Assert.Equal(matches ? "" : clipboard, platform.Clipboard);
    }

    [Fact]
    public void Without_the_hall_panel_resume_still_reaches_the_hall_but_the_clipboard_is_not_read()
    {
        platform.Clipboard = "看[Velmora吱口令]房间[A1]玩法[B2]码[C3]";
        client.Scene.Scene.Display.IsMinimized = true;
        client.Step();
        client.Scene.Scene.Display.IsMinimized = false;
        client.Step();

        Assert.Equal("OnInitOK;OnResume", Calls);
        Assert.Contains("HallPanel is null!", client.Lines(LogKind.Warning));
        Assert.NotEmpty(platform.Clipboard);
    }

    [Fact]
    public void Scripts_reach_the_game_manager_through_the_Zendrel_table()
    {
        // The list takes the ID as the string "4" and the lookups take the number 4, yet both mean
        // the same game. With nothing installed, the local version comes back as -1.
        var result = client.Lua.getLuaState()!.DoString("""
            local gm = Zendrel.GameManager.Instance
            gm:AddUnityGameList("4", 9)
            return gm:GetResNameByID(4) .. " " .. gm:GetUnityGameVersionCode("4") .. " " .. tostring(gm:CheckResIsInstall(4))
                .. " " .. gm:GetLoaclResVersionCode(4) .. " " .. tostring(Zendrel.GameManager.initialize)
            """, "=t")![0];

        Assert.Equal("Game_4.zip 9 false -1 true", result);
    }

    [Fact]
    public void A_script_downloads_a_package_with_a_completion_of_its_own()
    {
        server.Publish("Game_9/", "Game_9.zip", new Dictionary<string, byte[]> { ["x.lua"] = UpdateServer.Bytes("-- x") }, zipPrefix: "Game_9/");
        client.Lua.getLuaState()!.DoString("Zendrel.GameManager.Instance:OnDownloadZIPRes(9, function() written = true end)", "=t");

        client.StepUntilPosted(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, 9);
        Assert.Equal(true, client.Lua.getLuaState()!.DoString("return written", "=t")![0]);
        Assert.Equal("-- x", client.Local("Game_9/x.lua"));
    }
}

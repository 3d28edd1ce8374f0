using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

/// <summary>The native side of the voice tests: the desktop recorder and player, every call recorded by name.</summary>
public sealed class VoiceActivity(DesktopVoice voice) : INativeActivity
{
    public List<string> Calls { get; } = [];

    public object? Call(string method, object?[] args)
    {
        Calls.Add(method);
        return voice.Methods.TryGetValue(method, out var answer) ? answer(args) : null;
    }
}

/// <summary>
/// A client whose bridge reaches the desktop recorder (fed by <paramref name="capture"/>), with the loading screen's
/// tips, scripts that hand voice packets to the voice button and record the "AudioManager" calls, and the reference
/// game server on loopback.
/// </summary>
public sealed class VoiceHost : IDisposable
{
    public const uint UserId = 7;
    public const uint Table = 5;

    const string Scripts = """
        calls = {}
        AudioManager = { AudioQuiet = function(quiet) calls[#calls + 1] = 'AudioQuiet ' .. tostring(quiet) end }
        NetGServer.HandleData = function(main, sub, empty, buffer)
            calls[#calls + 1] = 'HandleData ' .. main .. ' ' .. sub
            if main == 100 and sub == 12 then Zendrel.LuaHelper.GetRecordBtn():ReceiveRecordData(buffer) end
        end
        NetGServer.disconnect = function() calls[#calls + 1] = 'disconnect' end
        """;

    public VoiceHost(IAudioCapture capture)
    {
        Display = new HeadlessBackend(1280, 720);
        Host = new ScriptHost(Display);
        Voice = new DesktopVoice(capture, ActivityMessages.Post);
        Activity = new VoiceActivity(Voice);
        Host.Client.Run.Activity = Activity;
        var root = new SceneObject("UI Root") { Tag = "GuiOne" };
        root.AddComponent<UIRoot>();
        Template.Parse(LoadingScene.Json, "loading").Instantiate(root.Transform);
        Host.Start(moduleCode: Scripts);
        Servers = TcpServers.Start(ClientHost.DemoSettings.Net, ClientHost.DemoTickets, new TcpServerPorts(), TimeSpan.Zero);
        AppConst.GSocketAddress = "127.0.0.1";
        AppConst.GSocketPort = Servers.Game.Port;
        MyUserInfo.Instance!.dwUserID = UserId;
        Button = RecordBtn.Instance!;
    }

    public HeadlessBackend Display { get; }
    public ScriptHost Host { get; }
    public DesktopVoice Voice { get; }
    public VoiceActivity Activity { get; }
    public TcpServers Servers { get; }
    public RecordBtn Button { get; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            var text = (string)Host.Lua.getLuaState()!.DoString("return table.concat(calls, string.char(10))")![0]!;
            return text.Length == 0 ? [] : text.Split('\n');
        }
    }

    /// <summary>The message tip of the loading screen, when it is shown.</summary>
    public string? Tip
    {
        get
        {
            var tips = SceneObject.FindWithTag("GuiOne")!.Transform.Find("Loading/Screens/SystemTips");
            return tips is { SceneObject.ActiveSelf: true } ? tips.Find("Label_Tips")!.SceneObject.GetComponent<Label>()!.Text : null;
        }
    }

    /// <summary>Logs the client in over the game link and, when a table is given, sits it there.</summary>
    public void SignIn(uint table)
    {
        var login = new ByteBuffer();
        login.WriteUInt32(UserId);
        login.WriteString("alice");
        login.WriteString(ClientHost.DemoTickets.Issue(UserId));
        NetGServer.Instance!.ConnectAndSend(DemoCommands.MainLogin, DemoCommands.SubLogin, login);
        Host.StepUntil(() => Calls.Contains("HandleData 1 2"), "the login answer");
        if (table == 0) return;
        var sit = new ByteBuffer();
        sit.WriteUInt32(table);
        NetGServer.Instance!.SendCMD(DemoCommands.MainTable, DemoCommands.SubSit, sit);
        Host.StepUntil(() => Calls.Contains("HandleData 2 2"), "the sit answer");
    }

    /// <summary>Holds the voice button for <paramref name="seconds"/> of stepped time, then lets go.</summary>
    public void Hold(float seconds)
    {
        Button.OnPress(true);
        Wait(seconds);
        Button.OnPress(false);
        Host.Step();
    }

    public void Wait(float seconds, float dt = 0.05f) => Host.Step((int)MathF.Round(seconds / dt), dt);

    public void Dispose()
    {
        Voice.Dispose();
        Host.Dispose();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppConst.GSocketAddress = "";
        AppConst.GSocketPort = 0;
    }
}

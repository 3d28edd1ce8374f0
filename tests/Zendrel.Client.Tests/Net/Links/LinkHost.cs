using System.Diagnostics;
using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

public enum LinkKind { Game, Chat, Z }

/// <summary>
/// A client host running a small script that records every call the links make into it, with the three
/// reference servers on loopback (no heartbeat of their own) and the link addresses pointing at them.
/// Waits are bounded in real time so that a fault fails instead of hanging.
/// </summary>
public sealed class LinkHost : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Each call becomes one line: "NetGServer.HandleData 5 7 true " (body in hex), "NetFServer.disconnect".</summary>
    const string Recorder = """
        calls = {}
        local function hex(s) return (s:gsub('.', function(c) return string.format('%02X', c:byte()) end)) end
        for _, module in ipairs({ 'NetGServer', 'NetFServer', 'NetZServer' }) do
            local link = _G[module]
            link.HandleData = function(main, sub, empty, buffer)
                calls[#calls + 1] = module .. '.HandleData ' .. main .. ' ' .. sub .. ' ' .. tostring(empty) .. ' ' .. hex(buffer:ToBytes())
            end
            link.disconnect = function() calls[#calls + 1] = module .. '.disconnect' end
            link.OnApplicationPause = function(paused) calls[#calls + 1] = module .. '.OnApplicationPause ' .. tostring(paused) end
        end
        """;

    public LinkHost(Zendrel.Engine.Platform.IDisplay? display = null)
    {
        Scripts = new ScriptHost(display);
        Scripts.Start(moduleCode: Recorder);
        Servers = TcpServers.Start(ClientHost.DemoSettings.Net, ClientHost.DemoTickets, new TcpServerPorts(), TimeSpan.Zero);
        AppConst.GSocketAddress = AppConst.FSocketAddress = AppConst.ZSocketAddress = "127.0.0.1";
        AppConst.GSocketPort = Servers.Game.Port;
        AppConst.FSocketPort = Servers.Chat.Port;
        AppConst.ZSocketPort = Servers.Z.Port;
    }

    public ScriptHost Scripts { get; }
    public ClientHost Client => Scripts.Client;
    public TcpServers Servers { get; }
    public MemoryLogSink Log => Client.Log;

    public NetGServer Game => NetGServer.Instance!;
    public NetFServer Chat => NetFServer.Instance!;
    public NetZServer Z => NetZServer.Instance!;

    public LinkServer ServerOf(LinkKind kind) => kind switch
    {
        LinkKind.Game => Servers.Game,
        LinkKind.Chat => Servers.Chat,
        _ => Servers.Z,
    };

    public static string ValidateKeyOf(LinkKind kind) => kind switch
    {
        LinkKind.Game => ClientHost.DemoSettings.Net.GameValidateKey,
        LinkKind.Chat => ClientHost.DemoSettings.Net.ChatValidateKey,
        _ => ClientHost.DemoSettings.Net.ZValidateKey,
    };

    public IServerLink LinkOf(LinkKind kind) => kind switch
    {
        LinkKind.Game => Game,
        LinkKind.Chat => Chat,
        _ => Z,
    };

    public void ConnectAndSend(LinkKind kind, int main, int sub, ByteBuffer login) => LinkOf(kind).ConnectAndSend(main, sub, login);

    public static ByteBuffer Login(uint userId = 7, string nickname = "alice")
    {
        var body = new ByteBuffer();
        body.WriteUInt32(userId);
        body.WriteString(nickname);
        body.WriteString(ClientHost.DemoTickets.Issue(userId));
        return body;
    }

    /// <summary>Connects the link with the demo login and runs frames until the server has logged it in.</summary>
    public LinkConnection Connect(LinkKind kind)
    {
        ConnectAndSend(kind, DemoCommands.MainLogin, DemoCommands.SubLogin, Login());
        var connection = Validated(kind);
        StepUntil(() => connection.User is not null);
        return connection;
    }

    /// <summary>Connects with a command the server leaves unanswered, so that nothing arrives unless a test sends it.</summary>
    public LinkConnection ConnectSilently(LinkKind kind)
    {
        var connected = false;
        var link = LinkOf(kind);
        EventHandler<SocketEventArgs> listener = (_, _) => connected = true;
        link.ConnectCompleted += listener;
        link.ConnectAndSend(9, 9, new ByteBuffer());
        var connection = Validated(kind);
        StepUntil(() => connected, dt: 0);
        link.ConnectCompleted -= listener;
        return connection;
    }

    /// <summary>The next connection the server accepts, once it has passed validation (running frames, as the link sends from the main thread).</summary>
    public LinkConnection Validated(LinkKind kind)
    {
        var connection = Wait(ServerOf(kind).NextConnectionAsync().AsTask());
        StepUntil(() => connection.Validated.IsCompleted);
        Assert.True(connection.Validated.Result, "the server refused the validation packet");
        return connection;
    }

    public ReceivedPacket Received(LinkConnection connection) => Wait(connection.ReceiveAsync().AsTask());

    /// <summary>Runs frames of dt seconds until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, float dt = 1f / 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("the condition did not come true in time");
            Client.Step(1, dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits in real time, without running frames, until the condition holds.</summary>
    public static void WaitUntil(Func<bool> condition)
    {
        if (!SpinWait.SpinUntil(condition, Patience)) throw new TimeoutException("the condition did not come true in time");
    }

    public static T Wait<T>(Task<T> task) => task.WaitAsync(Patience).GetAwaiter().GetResult();

    /// <summary>The calls the scripts have received, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var text = (string)Run("return table.concat(calls, string.char(10))")[0]!;
            return text.Length == 0 ? [] : text.Split('\n');
        }
    }

    public int CallCount(string call) => Calls.Count(c => c == call);

    /// <summary>The HandleData calls of one link module.</summary>
    public IReadOnlyList<string> Handled(string module) => [.. Calls.Where(c => c.StartsWith(module + ".HandleData ", StringComparison.Ordinal))];

    public object?[] Run(string code) => Scripts.Lua.getLuaState()!.DoString(code, "=test") ?? [];

    public int LogCount(LogKind kind, string message) => Log.Entries.Count(e => e.Kind == kind && e.Message == message);

    public void Dispose()
    {
        Scripts.Dispose();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppConst.GSocketAddress = AppConst.FSocketAddress = AppConst.ZSocketAddress = "";
        AppConst.GSocketPort = AppConst.FSocketPort = AppConst.ZSocketPort = 0;
    }
}

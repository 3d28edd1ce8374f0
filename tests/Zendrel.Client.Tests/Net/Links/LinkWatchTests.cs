/*
 * Checks when the game and chat links report a loss, and how often. A typical test connects to a
 * server that stays quiet, turns the watch on with Watch, moves the clock with StepSeconds and
 * counts the outcome with Reports. Watch has to come after the connect, because a new game
 * connection clears IsInGameScene. Two clocks are in play: heartbeat and reconnect delays follow
 * stepped frames, while closes and packets travel in real time and must be waited for before
 * stepping on. The reconnect tests need no connection and count a log line instead.
 */
using Zendrel.Engine;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

/// <summary>Loss detection, the heartbeat watch and the delayed reconnect of the game and chat links, on the stepped clock.</summary>
public class LinkWatchTests : IDisposable
{
    const float Frame = 0.1f;
    readonly LinkHost _host = new();

    public void Dispose() => _host.Dispose();

    static string LostLog(LinkKind kind) => kind == LinkKind.Game ? "G检测断网" : "F检测断网";
    static string TimeoutLog(LinkKind kind) => kind == LinkKind.Game ? "GServer 心跳超时检测断网" : "FServer 心跳超时检测断网";

    /// <summary>
    /// The game link is watched while IsInGameScene is true, the chat link from LoginComplete on.
    /// Both also cancel a pending reconnect.
    /// </summary>
    void Watch(LinkKind kind)
    {
        if (kind == LinkKind.Game) _host.Game.IsInGameScene = true;
        else _host.Chat.LoginComplete();
    }

    /// <summary>
    /// Rounded because a float quotient such as 5.9f / 0.1f can land slightly beside 59, and a
    /// plain cast could then lose a frame.
    /// </summary>
    void StepSeconds(float seconds) => _host.Client.Step((int)Math.Round(seconds / Frame), Frame);

    static string Disconnect(LinkKind kind) => kind == LinkKind.Game ? "NetGServer.disconnect" : "NetFServer.disconnect";

    /// <summary>Losses reported, counted both in the log and in the scripts' disconnect calls, which must agree.</summary>
    int Reports(LinkKind kind)
    {
        var logged = _host.LogCount(LogKind.Error, LostLog(kind)) + _host.LogCount(LogKind.Error, TimeoutLog(kind));
        Assert.Equal(logged, _host.CallCount(Disconnect(kind)));
        return logged;
    }

    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    public void Lost_connection_is_reported_once_while_watched(LinkKind kind)
    {
        var connection = _host.ConnectSilently(kind);
        Watch(kind);

        connection.Close();
        // The close is noticed in real time, so frames run until the first report. The 30 s after
        // it exceed both heartbeat limits, 10 s and 23 s, so a second report of either sort would
        // show up.
        _host.StepUntil(() => _host.LogCount(LogKind.Error, LostLog(kind)) > 0, Frame);
        StepSeconds(30);

        Assert.Equal(1, Reports(kind));
        Assert.False(_host.LinkOf(kind).Connected);
    }

    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    public void Lost_connection_is_not_reported_while_unwatched(LinkKind kind)
    {
        var connection = _host.ConnectSilently(kind);

        connection.Close();
        // An unwatched link writes no line to wait for, so the wait is on Connected itself;
        // stepping earlier could pass before the loss is visible.
        LinkHost.WaitUntil(() => !_host.LinkOf(kind).Connected);
        StepSeconds(30);

        Assert.Equal(0, Reports(kind));
    }

    /// <summary>A new game connection starts unwatched; a new chat connection keeps the watch the scripts set.</summary>
    [Theory]
    [InlineData(LinkKind.Game, false)]
    [InlineData(LinkKind.Chat, true)]
    public void Reconnecting_resets_the_watch_only_on_the_game_link(LinkKind kind, bool stillWatched)
    {
        _host.ConnectSilently(kind);
        Watch(kind);

        _host.LinkOf(kind).ConnectAndSend(9, 9, new ByteBuffer());

        Assert.Equal(stillWatched, kind == LinkKind.Game ? _host.Game.IsInGameScene : _host.Chat.IsActiveSocket);
    }

    [Fact]
    public void Closing_the_game_link_while_in_game_counts_as_a_loss()
    {
        _host.ConnectSilently(LinkKind.Game);
        Watch(LinkKind.Game);

        _host.Game.CloseServerSocket();
        _host.Client.Step(3, Frame);

        // This count fixes the kind of report; the next one shows that no heartbeat timeout was
        // added to it and that the scripts were told once.
        Assert.Equal(1, _host.LogCount(LogKind.Error, "G检测断网"));
        Assert.Equal(1, Reports(LinkKind.Game));
    }

    [Theory]
    [InlineData(LinkKind.Game, 10)]
    [InlineData(LinkKind.Chat, 23)]
    public void Silent_server_times_out_just_after_the_heartbeat_limit(LinkKind kind, float limit)
    {
        var connection = _host.ConnectSilently(kind);
        Watch(kind);

        // For the game link this stops at 9.5 s and the next step reaches 10.5 s, either side of
        // 10; for chat it is 22.5 s and 23.5 s, either side of 23.
        StepSeconds(limit - 0.5f);
        Assert.Equal(0, Reports(kind));

        StepSeconds(1);
        Assert.Equal(1, _host.LogCount(LogKind.Error, TimeoutLog(kind)));
        LinkHost.Wait(connection.Closed);

        // Two further limits pass on the closed link, which must bring neither another timeout nor
        // a plain loss report.
        StepSeconds(limit * 2);
        Assert.Equal(1, Reports(kind));
    }

    [Theory]
    [InlineData(LinkKind.Game, 0, 1)]
    [InlineData(LinkKind.Game, 5, 7)]
    [InlineData(LinkKind.Chat, 0, 5)]
    [InlineData(LinkKind.Chat, 7, 1)]
    [InlineData(LinkKind.Chat, 7, 2)]
    public void Any_received_packet_restarts_the_heartbeat_watch(LinkKind kind, ushort main, ushort sub)
    {
        var connection = _host.ConnectSilently(kind);
        Watch(kind);
        var limit = kind == LinkKind.Game ? 10f : 23f;

        StepSeconds(limit - 1);
        connection.Send(main, sub, []);
        // The packet crosses in real time, so it must be queued before the clock moves; otherwise
        // the frames could run out first and cause a timeout.
        LinkHost.WaitUntil(() => _host.LinkOf(kind).PendingPacketCount > 0);
        // On the game link 9 s before the packet and 9 s after it make 18 s without a report,
        // possible only if the packet restarted the count.
        StepSeconds(limit - 1);

        Assert.Equal(0, Reports(kind));
        // The game link keeps 0/1 from the scripts; chat keeps back main 0 and sub 1. So game 5/7
        // and chat 7/2 reach HandleData, while chat 0/5 and 7/1 only restart the watch.
        var reachesScripts = kind == LinkKind.Game ? (main, sub) != (0, 1) : main != 0 && sub != 1;
        Assert.Equal(reachesScripts ? 1 : 0, _host.Calls.Count(c => c.Contains(".HandleData ", StringComparison.Ordinal)));
        // Brings the silence since the packet to 11 s for game and 24 s for chat, past each limit.
        StepSeconds(2);
        Assert.Equal(1, Reports(kind));
    }

    [Fact]
    public void Heartbeat_watch_switched_off_never_times_out()
    {
        _host.ConnectSilently(LinkKind.Game);
        Watch(LinkKind.Game);
        _host.Game.mIsOpenHeartCheck = false;

        // Six times the game link's limit of 10 s.
        StepSeconds(60);

        Assert.Equal(0, Reports(LinkKind.Game));
    }

    [Theory]
    [InlineData(LinkKind.Game)]
    [InlineData(LinkKind.Chat)]
    public void InvokeReConnect_twice_fires_once_its_delay_after_the_second(LinkKind kind)
    {
        Action invokeReConnect = kind == LinkKind.Game ? _host.Game.InvokeReConnect : _host.Chat.InvokeReConnect;

        invokeReConnect();
        StepSeconds(3);
        invokeReConnect();
        // The clock now stands at 8.9 s, well past the moment about 6 s in when the first call
        // would have fired, so a count of zero shows that the second call replaced it.
        StepSeconds(5.9f);
        Assert.Equal(0, _host.LogCount(LogKind.Info, "处理断线重连"));

        StepSeconds(0.2f);
        Assert.Equal(1, _host.LogCount(LogKind.Info, "处理断线重连"));
        StepSeconds(10);
        Assert.Equal(1, _host.LogCount(LogKind.Info, "处理断线重连"));
        Assert.Equal([Disconnect(kind)], _host.Calls);
    }

    public static TheoryData<string, Action<LinkHost>> Cancels => new()
    {
        { "game enters a table", h => { h.Game.InvokeReConnect(); h.Game.IsInGameScene = true; } },
        { "chat stops watching", h => { h.Chat.InvokeReConnect(); h.Chat.IsActiveSocket = false; } },
        { "chat login completes", h => { h.Chat.InvokeReConnect(); h.Chat.LoginComplete(); } },
        { "explicit cancel", h => { h.Game.InvokeReConnect(); h.Game.CancelNetReConnect(); } },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Pending_reconnect_is_cancelled(string name, Action<LinkHost> schedulesThenCancels)
    {
        schedulesThenCancels(_host);
        // Longer than the reconnect delay of about 6 s, so a reconnect still pending would have
        // logged its line by now.
        StepSeconds(10);

        Assert.True(_host.LogCount(LogKind.Info, "处理断线重连") == 0, name);
    }
}

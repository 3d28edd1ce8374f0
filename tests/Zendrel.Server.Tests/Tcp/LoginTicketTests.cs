/*
 * Logs in to the game, chat and z servers with tickets in many states and checks the reply
 * together with the server's own view of the connection. Logins crosses each ticket case with each
 * server, and ConnectAsync returns both ends of the link, so a test can compare what was sent with
 * what the server recorded. The remaining tests cover a retry on the same connection, the balance
 * in the game server's reply, and the exact moment a ticket expires.
 */
namespace Zendrel.Server.Tests;

/// <summary>The link servers take a login only with a ticket the platform signed for that user id, still good.</summary>
public class LoginTicketTests : IAsyncLifetime
{
    const uint User = 7;
    static readonly TCP_Command LoginResult = new(DemoCommands.MainLogin, DemoCommands.SubLoginResult);
    /// <summary>
    /// Signs well-formed tickets with a key of the required length that is not the servers' key, so
    /// only the signature can give them away.
    /// </summary>
    static readonly SignInTickets OtherKey = new(new PlatformSettings { SignInTicketKey = new string('a', PlatformSettings.TicketKeyLength) });

    readonly RunningServers _running = new();
    /// <summary>
    /// Filled by ConnectAsync, so that DisposeAsync closes each client before it stops the servers.
    /// </summary>
    readonly List<TestClient> _clients = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var client in _clients) await client.DisposeAsync();
        await _running.DisposeAsync();
    }

    LinkServer ServerNamed(string name) => name switch
    {
        "game" => _running.Servers.Game,
        "chat" => _running.Servers.Chat,
        _ => _running.Servers.Z,
    };

    /// <summary>
    /// Must name the same servers as ServerNamed, since a client needs the key that goes with its
    /// port. In both, any other name means the z server.
    /// </summary>
    static string KeyOf(string name) => name switch
    {
        "game" => RunningServers.Net.GameValidateKey,
        "chat" => RunningServers.Net.ChatValidateKey,
        _ => RunningServers.Net.ZValidateKey,
    };

    async Task<(TestClient Client, LinkConnection Connection)> ConnectAsync(string server)
    {
        var client = await TestClient.ConnectAsync(ServerNamed(server).Port, KeyOf(server));
        _clients.Add(client);
        // Waits for the server's end of this link before returning. Tests connect one client at a
        // time, so the next connection the server hands out belongs to the client just made.
        return (client, await ServerNamed(server).NextConnectionAsync().AsTask().WaitAsync(TestClient.Patience));
    }

    /// <summary>The ticket a login carries; null: the login body ends after the nickname, as before tickets.</summary>
    public static TheoryData<string, string, string?, byte> Logins()
    {
        var good = RunningServers.Tickets.Issue(User);
        // A ticket is three parts joined by dots: user id, expiry, signature. The altered cases
        // change one part and keep the old signature. Replacing the first character turns "7."
        // into "8." and works only while User has a single digit.
        var cases = new (string Case, string? Ticket, byte Code)[]
        {
            ("no ticket field", null, DemoCommands.ResultNoTicket),
            ("empty ticket", "", DemoCommands.ResultNoTicket),
            ("signed with another key", OtherKey.Issue(User), DemoCommands.ResultBadTicket),
            ("not a ticket", "7.99999999999.abc", DemoCommands.ResultBadTicket),
            ("user id changed in a good ticket", "8" + good[1..], DemoCommands.ResultBadTicket),
            ("expiry moved in a good ticket", good.Split('.')[0] + ".99999999999." + good.Split('.')[2], DemoCommands.ResultBadTicket),
            ("expired", RunningServers.Tickets.Issue(User, DateTimeOffset.UtcNow - TimeSpan.FromMinutes(1)), DemoCommands.ResultTicketExpired),
            ("another user's", RunningServers.Tickets.Issue(User + 1), DemoCommands.ResultTicketOtherUser),
            ("good", good, DemoCommands.ResultOk),
        };
        // Nine cases on three servers make 27 rows, with the same tickets used on each server.
        var data = new TheoryData<string, string, string?, byte>();
        foreach (var server in new[] { "game", "chat", "z" })
            foreach (var (name, ticket, code) in cases) data.Add(server, name, ticket, code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Logins))]
    public async Task A_login_is_taken_only_with_a_good_ticket_for_its_user(string server, string @case, string? ticket, byte code)
    {
        var (client, connection) = await ConnectAsync(server);
        var login = new PacketBody();
        login.WriteUInt32(User);
        login.WriteString("小明");
        if (ticket is not null) login.WriteString(ticket);

        await client.SendAsync(DemoCommands.MainLogin, DemoCommands.SubLogin, login);
        var (command, body) = await client.NextAsync();

        Assert.Equal(LoginResult, command);
        // Assert.True is used because it takes a message, so a failure names the ticket case.
        Assert.True(code == body.ReadByte(), @case);
        Assert.Equal(User, body.ReadUInt32());
        var message = body.ReadString();
        // A refusal must carry the text DemoCommands gives for its reason, and the code is turned
        // back into that reason to look it up.
        Assert.Equal(code == DemoCommands.ResultOk ? "welcome 小明" : DemoCommands.TicketRefusal(TicketCheckOf(code)).Message, message);
        // Only the game server's reply is read further, for the balance: the starting coins after
        // a good login and 0 after a refused one.
        if (server == "game") Assert.Equal(code == DemoCommands.ResultOk ? (uint)CoinAccounts.StartCoins : 0u, body.ReadUInt32());
        Assert.Equal(code == DemoCommands.ResultOk, connection.User is not null);
        Assert.Contains(_running.LinesOf(connection), l => l.Contains($"login of user {User} answered {code}", StringComparison.Ordinal));
        // The part after the last dot is the signature, which must not reach the log. Cases
        // without a ticket have none to look for.
        if (!string.IsNullOrEmpty(ticket)) Assert.DoesNotContain(_running.Log, l => l.Contains(ticket.Split('.')[^1], StringComparison.Ordinal));
    }

    /// <summary>
    /// A success code would fall through to OtherUser, so the caller must deal with ResultOk before
    /// asking.
    /// </summary>
    static TicketCheck TicketCheckOf(byte code) => code switch
    {
        DemoCommands.ResultNoTicket => TicketCheck.Missing,
        DemoCommands.ResultBadTicket => TicketCheck.BadSignature,
        DemoCommands.ResultTicketExpired => TicketCheck.Expired,
        _ => TicketCheck.OtherUser,
    };

    [Fact]
    public async Task A_refused_login_leaves_the_connection_logged_out_and_a_good_one_after_it_is_taken()
    {
        var (client, connection) = await ConnectAsync("game");
        await client.LoginAsync(User, "小明", RunningServers.Tickets.Issue(User + 1));
        // Takes the refusal off the link, so that the sync below shows only what the sit command
        // caused, which is nothing.
        await client.NextAsync();
        var sit = new PacketBody();
        sit.WriteUInt32(3);
        await client.SendAsync(DemoCommands.MainTable, DemoCommands.SubSit, sit);

        Assert.Empty(await client.SyncAsync());
        Assert.Contains(_running.LinesOf(connection), l => l.Contains("command (2, 1) before login ignored", StringComparison.Ordinal));
        // Uses the same connection, so a refused login neither closes it nor blocks a later one.
        await client.LoginOkAsync(User, "小明");
        Assert.Equal(User, connection.User?.UserId);
    }

    [Fact]
    public async Task The_game_servers_login_result_carries_the_balance_it_holds_for_the_user()
    {
        // Settled before either user logs in. From 10,000 starting coins the first account comes
        // to 12,500 and the second to exactly 0, the balances expected in the replies.
        _running.Servers.Game.Coins.Settle(User, 2_500);
        _running.Servers.Game.Coins.Settle(User + 1, -10_000);
        var (first, _) = await ConnectAsync("game");
        var (second, _) = await ConnectAsync("game");

        await first.LoginAsync(User, "a");
        await second.LoginAsync(User + 1, "b");
        var (_, mine) = await first.NextAsync();
        var (_, broke) = await second.NextAsync();

        Assert.Equal((DemoCommands.ResultOk, User, "welcome a", 12_500u), (mine.ReadByte(), mine.ReadUInt32(), mine.ReadString(), mine.ReadUInt32()));
        Assert.Equal((DemoCommands.ResultOk, User + 1, "welcome b", 0u), (broke.ReadByte(), broke.ReadUInt32(), broke.ReadString(), broke.ReadUInt32()));
    }

    [Fact]
    public void A_ticket_expires_after_its_lifetime_and_names_one_user()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 18, 6, 0, 0, TimeSpan.Zero));
        var tickets = new SignInTickets(RunningWebServer.Platform, clock);
        var ticket = tickets.Issue(User);

        // One second before the end the ticket is still valid, and the wrong user gets OtherUser.
        // One second later, at exactly the lifetime, it has expired: issued at 06:00:00, it is
        // good at 17:59:59 and not at 18:00:00.
        clock.UtcNow += tickets.Lifetime - TimeSpan.FromSeconds(1);
        Assert.Equal((TicketCheck.Valid, TicketCheck.OtherUser), (tickets.Check(ticket, User), tickets.Check(ticket, User + 1)));
        clock.UtcNow += TimeSpan.FromSeconds(1);
        Assert.Equal(TicketCheck.Expired, tickets.Check(ticket, User));
        Assert.Equal(TimeSpan.FromHours(12), tickets.Lifetime);
    }
}

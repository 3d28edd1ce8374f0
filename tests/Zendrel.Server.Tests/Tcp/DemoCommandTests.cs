/*
 * Checks the login, chat, table and voice commands by connecting real clients to the servers held
 * by RunningServers. The helpers Game, Chat and Seated connect a client, bring it to the state a
 * test needs and put it in _clients; the tests then send packets and read the answers with
 * NextAsync. An empty result from SyncAsync is how they show that a client received nothing more.
 * Ignored and refused input is looked up in the server log where no answer is sent. DisposeAsync
 * ends the listed clients before the servers, so a client connected without a helper has to be
 * added to _clients by the test.
 */
namespace Zendrel.Server.Tests;

public class DemoCommandTests : IAsyncLifetime
{
    static readonly TCP_Command LoginResult = new(DemoCommands.MainLogin, DemoCommands.SubLoginResult);
    static readonly TCP_Command ChatMessage = new(DemoCommands.MainChat, DemoCommands.SubChatMessage);
    static readonly TCP_Command Voice = new(DemoCommands.MainVoice, DemoCommands.SubVoice);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so servers and clients are not
    /// shared between tests and the same user ids can be used again.
    /// </summary>
    readonly RunningServers _running = new();
    readonly List<TestClient> _clients = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var client in _clients) await client.DisposeAsync();
        await _running.DisposeAsync();
    }

    /// <summary>
    /// The client has passed validation with the game key but is not logged in, so the caller
    /// chooses the login.
    /// </summary>
    async Task<TestClient> Game()
    {
        var client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// The nickname is built from the id: Chat(1) logs in as "user1", the name the chat test
    /// expects in the relayed message.
    /// </summary>
    async Task<TestClient> Chat(uint userId)
    {
        var client = await TestClient.ConnectAsync(_running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        _clients.Add(client);
        await client.LoginOkAsync(userId, "user" + userId);
        return client;
    }

    /// <summary>
    /// Logs in, sits down and reads the sit result here, so the next packet the caller reads
    /// belongs to what the caller does afterwards.
    /// </summary>
    async Task<TestClient> Seated(uint userId, uint tableId)
    {
        var client = await Game();
        await client.LoginOkAsync(userId, "p" + userId);
        var table = new PacketBody();
        table.WriteUInt32(tableId);
        await client.SendAsync(DemoCommands.MainTable, DemoCommands.SubSit, table);
        var (command, body) = await client.NextAsync();
        Assert.Equal(new TCP_Command(DemoCommands.MainTable, DemoCommands.SubSitResult), command);
        // Tuple elements are evaluated from left to right, so the reads follow the order in the
        // body: first the result byte, then the table id. Swapping them would misread the packet.
        Assert.Equal((DemoCommands.ResultOk, tableId), (body.ReadByte(), body.ReadUInt32()));
        return client;
    }

    /// <summary>
    /// An id of 0 or an empty nickname is enough for a refusal, and the answer repeats the user id
    /// that was sent in both cases: the third row gets 7 back along with the refusal.
    /// </summary>
    [Theory]
    [InlineData(42u, "小明", DemoCommands.ResultOk, "welcome 小明")]
    [InlineData(0u, "nobody", DemoCommands.ResultRefused, "a user id and a nickname are needed")]
    [InlineData(7u, "", DemoCommands.ResultRefused, "a user id and a nickname are needed")]
    public async Task Login_is_answered_with_its_result(uint userId, string nickname, byte code, string message)
    {
        var client = await Game();

        await client.LoginAsync(userId, nickname);

        var (command, body) = await client.NextAsync();
        Assert.Equal(LoginResult, command);
        Assert.Equal((code, userId, message), (body.ReadByte(), body.ReadUInt32(), body.ReadString()));
    }

    [Fact]
    public async Task Second_login_and_malformed_login_are_refused()
    {
        var client = await Game();
        await client.LoginOkAsync(1, "a");

        await client.LoginAsync(2, "b");
        var (_, again) = await client.NextAsync();
        // Two bytes cannot hold a user id and a nickname. Such a login gets a log line and no
        // answer, unlike the second login above, which is answered with a result code.
        await client.SendAsync(DemoCommands.MainLogin, DemoCommands.SubLogin, [1, 0]);

        Assert.Equal(DemoCommands.ResultAlreadyLoggedIn, again.ReadByte());
        Assert.Empty(await client.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("malformed command (1, 1) ignored", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Chat_message_goes_to_the_other_logged_in_clients_not_the_sender()
    {
        var sender = await Chat(1);
        var second = await Chat(2);
        var third = await Chat(3);
        // This client passes validation but never logs in, which shows that an open connection
        // alone does not make it a receiver of chat.
        var anonymous = await TestClient.ConnectAsync(_running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        _clients.Add(anonymous);
        var text = new PacketBody();
        text.WriteString("你好 all");

        await sender.SendAsync(DemoCommands.MainChat, DemoCommands.SubChatSend, text);

        foreach (var receiver in new[] { second, third })
        {
            var (command, body) = await receiver.NextAsync();
            Assert.Equal(ChatMessage, command);
            // The sender wrote only the text. The id and the nickname in front of it come from
            // what the server stored at the sender's login.
            Assert.Equal((1u, "user1", "你好 all"), (body.ReadUInt32(), body.ReadString(), body.ReadString()));
        }
        Assert.Empty(await sender.SyncAsync());
        Assert.Empty(await anonymous.SyncAsync());
    }

    [Fact]
    public async Task Chat_before_login_is_ignored()
    {
        var listener = await Chat(1);
        var late = await TestClient.ConnectAsync(_running.Servers.Chat.Port, RunningServers.Net.ChatValidateKey);
        _clients.Add(late);
        var early = new PacketBody();
        early.WriteString("early");
        // Sent before the login on the same connection, so the server meets it before it knows a
        // user for this client.
        await late.SendAsync(DemoCommands.MainChat, DemoCommands.SubChatSend, early);

        await late.LoginOkAsync(2, "late");
        var after = new PacketBody();
        after.WriteString("after");
        await late.SendAsync(DemoCommands.MainChat, DemoCommands.SubChatSend, after);

        // The first packet the listener gets must already be "after". Had "early" been relayed, it
        // would have come first and failed the comparison.
        var (_, body) = await listener.NextAsync();
        Assert.Equal((2u, "late", "after"), (body.ReadUInt32(), body.ReadString(), body.ReadString()));
        Assert.Contains(_running.Log, l => l.Contains("command (3, 1) before login ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// The length field is taken from the array, so it is right by construction; a test that needs
    /// a wrong length has to write its body by hand.
    /// </summary>
    static PacketBody VoiceBody(uint userId, byte[] audio)
    {
        var body = new PacketBody();
        body.WriteUInt32(userId);
        body.WriteUInt32((uint)audio.Length);
        body.WriteBytes(audio);
        return body;
    }

    [Fact]
    public async Task Voice_is_relayed_to_the_others_of_the_same_table_only()
    {
        var sender = await Seated(10, 5);
        var sameTable = await Seated(11, 5);
        var otherTable = await Seated(12, 6);
        // Logged in but at no table, which separates the rule about tables from the rule about
        // login.
        var standing = await Game();
        await standing.LoginOkAsync(13, "p13");

        await sender.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, VoiceBody(10, [1, 2, 3, 4, 5]));

        var (command, body) = await sameTable.NextAsync();
        Assert.Equal(Voice, command);
        // The relayed body holds the speaker, the table and the audio length. The two fives are
        // different things here: table 5, and five bytes of audio.
        Assert.Equal((10u, 5u, 5u), (body.ReadUInt32(), body.ReadUInt32(), body.ReadUInt32()));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, body.ReadBytes(5));
        Assert.Empty(await sender.SyncAsync());
        Assert.Empty(await otherTable.SyncAsync());
        Assert.Empty(await standing.SyncAsync());
    }

    [Fact]
    public async Task A_player_who_left_the_table_neither_hears_its_voice_nor_is_heard()
    {
        var staying = await Seated(10, 5);
        var leaving = await Seated(11, 5);

        await leaving.SendAsync(DemoCommands.MainTable, DemoCommands.SubLeave, []);
        // Reading the answer before the other player speaks matters, because two connections have
        // no order between them. Without it the voice could reach the server ahead of the leave.
        var (command, answer) = await leaving.NextAsync();
        await staying.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, VoiceBody(10, [1, 2, 3]));
        Assert.Empty(await staying.SyncAsync());
        await leaving.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, VoiceBody(11, [4, 5, 6]));

        Assert.Equal(new TCP_Command(DemoCommands.MainTable, DemoCommands.SubSitResult), command);
        // Leaving is answered with the sit result command too, with table 0 standing for no table.
        Assert.Equal((DemoCommands.ResultOk, 0u), (answer.ReadByte(), answer.ReadUInt32()));
        Assert.Empty(await leaving.SyncAsync());
        Assert.Empty(await staying.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("voice message refused (table 0", StringComparison.Ordinal));

        // Sitting again joins the table's voice again.
        var table = new PacketBody();
        table.WriteUInt32(5);
        await leaving.SendAsync(DemoCommands.MainTable, DemoCommands.SubSit, table);
        // Again the answer is awaited first, so that the seat is taken before the voice message is
        // sent.
        Assert.Equal(DemoCommands.ResultOk, (await leaving.NextAsync()).Body.ReadByte());
        await staying.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, VoiceBody(10, [7]));
        var (relayed, voice) = await leaving.NextAsync();
        Assert.Equal((Voice, 10u, 5u), (relayed, voice.ReadUInt32(), voice.ReadUInt32()));
    }

    /// <summary>
    /// The sender is user 10 and the audio is three bytes long in each case, so a row breaks one
    /// condition only: 11 is not 10, 4 is not 3, or the seat is missing.
    /// </summary>
    public static TheoryData<string, uint, int, bool> RefusedVoice => new()
    {
        { "sender claims another user", 11, 3, true },
        { "length does not match", 10, 4, true },
        { "sender not seated", 10, 3, false },
    };

    [Theory]
    [MemberData(nameof(RefusedVoice))]
    public async Task Voice_with_a_false_sender_length_or_no_table_is_not_relayed(string name, uint claimedUser, int claimedLength, bool seated)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter for the analyzers.
        _ = name;
        var sender = seated ? await Seated(10, 5) : await Game();
        // Game does not log in. Without this login the message would be ignored for that reason
        // and the missing table would not be tested.
        if (!seated) await sender.LoginOkAsync(10, "p10");
        var listener = await Seated(11, 5);
        var body = new PacketBody();
        body.WriteUInt32(claimedUser);
        body.WriteUInt32((uint)claimedLength);
        body.WriteBytes([9, 9, 9]);

        await sender.SendAsync(DemoCommands.MainVoice, DemoCommands.SubVoice, body);

        Assert.Empty(await sender.SyncAsync());
        Assert.Empty(await listener.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("voice message refused", StringComparison.Ordinal));
    }
}

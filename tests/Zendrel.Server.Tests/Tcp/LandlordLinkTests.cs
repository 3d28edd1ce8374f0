using Zendrel.Server.Landlord;
using static Zendrel.Server.LandlordCommands;

namespace Zendrel.Server.Tests;

public class LandlordLinkTests : IAsyncLifetime
{
    const int MostPackets = 2000;

    readonly RunningServers _running = new();
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        await _client.LoginOkAsync(7, "地主迷");
    }

    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _running.DisposeAsync();
    }

    static byte[] ReadCards(PacketBody body) => body.ReadBytes(body.ReadByte());

    static PacketBody Cards(byte[] cards, byte kind)
    {
        var body = new PacketBody();
        body.WriteByte((byte)cards.Length);
        body.WriteBytes(cards);
        body.WriteByte(kind);
        return body;
    }

    async Task<PacketBody> Expect(ushort sub)
    {
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, sub), command);
        return body;
    }

    async Task ExpectRefusal(ushort sub, LandlordRefusal refusal)
    {
        var body = await Expect(SubRefused);
        Assert.Equal(((byte)sub, (byte)refusal, LandlordRefusalText.For(refusal)), (body.ReadByte(), body.ReadByte(), body.ReadString()));
    }

    /// <summary>Reads events up to the player's turn: the phase it is in and the player's hand, kept up to date.</summary>
    sealed class Game
    {
        public List<byte> Hand = [];
        public List<byte> Played = [];
        public bool Bidding = true;
        public int Next = None;
        public int Landlord = -1;
        public int[]? Scores;
        public byte[][] Remaining = [];
        public int Winner = -1;
        public int Deals;
        public int[] CoinsDealt = [];
        public int[] CoinChanges = [];
        public int[] CoinsAfter = [];
    }

    static int[] ReadInt32s(PacketBody body) => [body.ReadInt32(), body.ReadInt32(), body.ReadInt32()];

    async Task ReadUntilPlayerTurn(Game game)
    {
        for (var packets = 0; packets < MostPackets; packets++)
        {
            if (game.Scores is not null || game.Next == PlayerSeat) return;
            var (command, body) = await _client.NextAsync();
            Assert.Equal(Main, command.wMainCmdID);
            switch (command.wSubCmdID)
            {
                case SubDealt:
                    Assert.Equal(PlayerSeat, body.ReadByte());
                    game.Deals = body.ReadByte();
                    game.Next = body.ReadByte();
                    game.Hand = [.. ReadCards(body)];
                    game.CoinsDealt = ReadInt32s(body);
                    game.Bidding = true;
                    Assert.Equal(LandlordTable.HandSize, game.Hand.Count);
                    break;
                case SubBidMade:
                    body.ReadByte();
                    body.ReadByte();
                    game.Next = body.ReadByte();
                    break;
                case SubLandlord:
                    game.Landlord = body.ReadByte();
                    var bottom = ReadCards(body);
                    Assert.Equal(LandlordTable.BottomSize, bottom.Length);
                    if (game.Landlord == PlayerSeat) game.Hand.AddRange(bottom);
                    game.Next = game.Landlord;
                    game.Bidding = false;
                    break;
                case SubPlayed:
                    var seat = body.ReadByte();
                    body.ReadByte();
                    var cards = ReadCards(body);
                    Assert.DoesNotContain(cards, game.Played.Contains);
                    game.Played.AddRange(cards);
                    if (seat == PlayerSeat) Assert.All(cards, card => Assert.True(game.Hand.Remove(card)));
                    body.ReadByte();
                    game.Next = body.ReadByte();
                    break;
                case SubPassed:
                    body.ReadByte();
                    game.Next = body.ReadByte();
                    break;
                case SubResult:
                    game.Winner = body.ReadByte();
                    Assert.Equal(game.Landlord, body.ReadByte());
                    body.ReadByte();
                    body.ReadByte();
                    body.ReadByte();
                    body.ReadUInt16();
                    game.Scores = [body.ReadInt32(), body.ReadInt32(), body.ReadInt32()];
                    game.Remaining = [ReadCards(body), ReadCards(body), ReadCards(body)];
                    game.CoinChanges = ReadInt32s(body);
                    game.CoinsAfter = ReadInt32s(body);
                    break;
                default:
                    Assert.Fail($"unexpected landlord event {command.wSubCmdID}");
                    break;
            }
        }
        Assert.Fail("the game did not come back to the player");
    }

    /// <summary>Calls or robs; the answer is read with the events that follow.</summary>
    async Task BidTake(Game game)
    {
        await _client.SendAsync(Main, SubBid, [1]);
        game.Next = None;
    }

    /// <summary>Plays the first hint, or passes when it offers nothing; whether it played.</summary>
    async Task<bool> PlayHint(Game game)
    {
        await _client.SendAsync(Main, SubHint, [0]);
        var hint = await Expect(SubHinted);
        var kind = hint.ReadByte();
        var cards = ReadCards(hint);
        Assert.All(cards, card => Assert.Contains(card, game.Hand));
        if (cards.Length == 0) await _client.SendAsync(Main, SubPass);
        else await _client.SendAsync(Main, SubPlay, Cards(cards, kind));
        game.Next = None;
        return cards.Length > 0;
    }

    [Fact]
    public async Task A_player_plays_a_whole_game_against_the_computer_players_with_every_card_kept()
    {
        var game = new Game();
        await _client.SendAsync(Main, SubStart);

        while (true)
        {
            await ReadUntilPlayerTurn(game);
            if (game.Scores is not null) break;
            if (game.Bidding) await BidTake(game);
            else await PlayHint(game);
        }

        Assert.Equal(0, game.Scores.Sum());
        Assert.Empty(game.Remaining[game.Winner]);
        Assert.Equal(game.Hand.Order(), game.Remaining[PlayerSeat].Order());
        var every = game.Played.Concat(game.Remaining.SelectMany(r => r)).ToList();
        Assert.Equal(LandlordCards.DeckSize, every.Count);
        Assert.Equal(LandlordCards.DeckSize, every.Distinct().Count());
        Assert.Empty(await _client.SyncAsync());
    }

    /// <summary>Starts a game and plays it to the result by bidding and the first hint.</summary>
    async Task<Game> PlayWholeGame()
    {
        var game = new Game();
        await _client.SendAsync(Main, SubStart);
        while (true)
        {
            await ReadUntilPlayerTurn(game);
            if (game.Scores is not null) return game;
            if (game.Bidding) await BidTake(game);
            else await PlayHint(game);
        }
    }

    [Fact]
    public async Task The_result_is_settled_once_in_the_players_coins_and_the_next_game_starts_from_them()
    {
        var coins = _running.Servers.Game.Coins;
        var first = await PlayWholeGame();

        Assert.Equal([CoinAccounts.StartCoins, 23_800, 16_500], first.CoinsDealt.Select(c => (long)c));
        Assert.Equal(first.Scores!.Select(s => s * CoinsPerPoint), first.CoinChanges);
        Assert.Equal(first.CoinsDealt.Zip(first.CoinChanges, (a, b) => a + b), first.CoinsAfter);
        Assert.Equal(first.CoinsAfter[PlayerSeat], coins.Balance(7));

        await _client.SendAsync(Main, SubPass);
        await ExpectRefusal(SubPass, LandlordRefusal.GameOver);
        await _client.SendAsync(Main, SubPlay, Cards([first.Remaining[PlayerSeat].FirstOrDefault()], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.GameOver);
        Assert.Equal(first.CoinsAfter[PlayerSeat], coins.Balance(7));

        var second = await PlayWholeGame();
        Assert.Equal(first.CoinsAfter, second.CoinsDealt);
        Assert.Equal(second.CoinsDealt[PlayerSeat] + second.CoinChanges[PlayerSeat], coins.Balance(7));
    }

    [Fact]
    public async Task A_player_without_coins_plays_on_and_loses_no_more_than_nothing()
    {
        var coins = _running.Servers.Game.Coins;
        coins.Settle(7, -CoinAccounts.StartCoins);

        var game = await PlayWholeGame();

        Assert.Equal(0, game.CoinsDealt[PlayerSeat]);
        Assert.Equal(Math.Max(0, game.Scores![PlayerSeat] * CoinsPerPoint), game.CoinChanges[PlayerSeat]);
        Assert.Equal(game.CoinChanges[PlayerSeat], coins.Balance(7));
    }

    [Fact]
    public async Task Illegal_commands_are_refused_with_a_reason_and_change_nothing()
    {
        await _client.SendAsync(Main, SubPass);
        await ExpectRefusal(SubPass, LandlordRefusal.NoGame);

        var game = new Game();
        await _client.SendAsync(Main, SubStart);
        await ReadUntilPlayerTurn(game);
        Assert.True(game.Bidding);

        await _client.SendAsync(Main, SubPlay, Cards([game.Hand[0]], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.NotPlaying);
        await _client.SendAsync(Main, SubPass);
        await ExpectRefusal(SubPass, LandlordRefusal.NotPlaying);
        await _client.SendAsync(Main, SubPlay, Cards([game.Hand[0]], 99));
        await ExpectRefusal(SubPlay, LandlordRefusal.NotDeclaredKind);
        await _client.SendAsync(Main, SubPlay, [5, game.Hand[0], game.Hand[1]]);
        await _client.SendAsync(Main, SubBid);
        Assert.Empty(await _client.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("malformed command (30, 3) ignored", StringComparison.Ordinal));
        Assert.Contains(_running.Log, l => l.Contains("malformed command (30, 2) ignored", StringComparison.Ordinal));

        while (game.Bidding && game.Scores is null)
        {
            await BidTake(game);
            await ReadUntilPlayerTurn(game);
        }
        Assert.Equal(PlayerSeat, game.Next);
        var notHeld = Enumerable.Range(0, LandlordCards.DeckSize).Select(c => (byte)c).First(c => !game.Hand.Contains(c));

        await _client.SendAsync(Main, SubBid, [1]);
        await ExpectRefusal(SubBid, LandlordRefusal.NotBidding);
        await _client.SendAsync(Main, SubPlay, Cards([notHeld], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.CardsNotInHand);
        await _client.SendAsync(Main, SubPlay, Cards([game.Hand[0], game.Hand[0]], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.DuplicateCards);
        Assert.Empty(await _client.SyncAsync());

        var played = await PlayHint(game);
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, played ? SubPlayed : SubPassed), command);
        Assert.Equal(PlayerSeat, body.ReadByte());
    }

    [Fact]
    public async Task A_closed_connection_leaves_no_game_behind()
    {
        await _client.SendAsync(Main, SubStart);
        await Expect(SubDealt);
        Assert.Equal(1, _running.Servers.Game.LandlordGames);

        await _client.DisposeAsync();

        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (_running.Servers.Game.LandlordGames > 0 && DateTime.UtcNow < deadline) await Task.Delay(10);
        Assert.Equal(0, _running.Servers.Game.LandlordGames);
    }
}

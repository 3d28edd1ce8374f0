/*
 * Plays the landlord card game over a real TCP link as user 7 and checks what the server answers,
 * settles and keeps. Game is a mirror of the table built from server events by
 * ReadUntilPlayerTurn, which reads until the turn is the player's or the result is in. BidTake and
 * PlayHint then send one move and clear Next, so the following read waits for the server again.
 * The reconnect tests drop or replace the link, ask to start, and compare the snapshot read by
 * ReadTable with that mirror in AssertTableAsPlayed. Every test runs against its own set of
 * servers, so coins and games begin fresh.
 */
using Zendrel.Server.Landlord;
using static Zendrel.Server.LandlordCommands;

namespace Zendrel.Server.Tests;

public class LandlordLinkTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds a single ReadUntilPlayerTurn call, so a server that keeps sending events without
    /// giving the turn back fails the test instead of looping forever.
    /// </summary>
    const int MostPackets = 2000;

    readonly RunningServers _running = new();
    /// <summary>
    /// The helpers send and read through this field, so a test that reconnects must assign the new
    /// client here before it plays on. DisposeAsync closes whichever client it holds at the end.
    /// </summary>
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

    /// <summary>
    /// A card list is a count byte followed by one byte per card: 2, 10, 11 gives the cards 10 and
    /// 11. The count is read first because the argument is evaluated before the call.
    /// </summary>
    static byte[] ReadCards(PacketBody body) => body.ReadBytes(body.ReadByte());

    /// <summary>
    /// Builds the body of a play: count, cards, then the declared kind. The count is taken from the
    /// array, so a body whose count disagrees with its cards has to be written by hand.
    /// </summary>
    static PacketBody Cards(byte[] cards, byte kind)
    {
        var body = new PacketBody();
        body.WriteByte((byte)cards.Length);
        body.WriteBytes(cards);
        body.WriteByte(kind);
        return body;
    }

    /// <summary>
    /// Takes exactly the next packet, so an unexpected event ahead of the awaited one fails here.
    /// The body is returned unread, for the caller to read in wire order.
    /// </summary>
    async Task<PacketBody> Expect(ushort sub)
    {
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, sub), command);
        return body;
    }

    /// <summary>
    /// A refusal names the refused command, then the reason as a code and as text. The tuple's
    /// reads run left to right, which matches that order.
    /// </summary>
    async Task ExpectRefusal(ushort sub, LandlordRefusal refusal)
    {
        var body = await Expect(SubRefused);
        Assert.Equal(((byte)sub, (byte)refusal, LandlordRefusalText.For(refusal)), (body.ReadByte(), body.ReadByte(), body.ReadString()));
    }

    /// <summary>Reads events up to the player's turn: the phase it is in and the player's hand, kept up to date.</summary>
    sealed class Game
    {
        public List<byte> Hand = [];
        /// <summary>
        /// Cards put down by all three seats, kept so that a card played twice is noticed and the
        /// whole deck can be counted at the end.
        /// </summary>
        public List<byte> Played = [];
        public bool Bidding = true;
        /// <summary>
        /// The seat to move. None means the answer to a sent move is still to be read; PlayerSeat
        /// stops ReadUntilPlayerTurn.
        /// </summary>
        public int Next = None;
        /// <summary>
        /// Stays -1 through the bidding, whereas the table snapshot sends None there;
        /// AssertTableAsPlayed allows for the difference.
        /// </summary>
        public int Landlord = -1;
        /// <summary>
        /// Null until the result arrives, which makes it the sign that the game is over in every
        /// play loop.
        /// </summary>
        public int[]? Scores;
        public byte[][] Remaining = [];
        public int Winner = -1;
        public int Deals;
        public int[] CoinsDealt = [];
        public int[] CoinChanges = [];
        public int[] CoinsAfter = [];
        public bool Called;
        public int Multiplier;
        public byte[] Bottom = [];
        public int[] CardsLeft = [];
        public int LastSeat = None;
        public int LastKind = None;
        /// <summary>
        /// What each seat last showed, indexed by seat: the bid word, 4 for a pass, 5 with the
        /// cards for a play, or None. It has no entries until a deal calls Clear, so events that
        /// index it must follow a deal.
        /// </summary>
        public (byte What, byte[] Cards)[] Shown = [];

        public void Clear() => Shown = [(None, []), (None, []), (None, [])];
    }

    /// <summary>The table a player sitting down again is sent.</summary>
    sealed record Table(int Deals, int Phase, int Turn, bool Called, int Landlord, int Multiplier, byte[] Hand, byte[] Bottom,
        int[] Coins, int[] CardsLeft, (byte What, byte[] Cards)[] Shown, int LastSeat, int LastKind);

    /// <summary>
    /// The constructor arguments are evaluated left to right and read straight from the body, so
    /// the order of Table's parameters is the wire order; moving one shifts every later field. The
    /// leading seat byte is checked and not kept.
    /// </summary>
    static Table ReadTable(PacketBody body)
    {
        Assert.Equal(PlayerSeat, body.ReadByte());
        var table = new Table(body.ReadByte(), body.ReadByte(), body.ReadByte(), body.ReadBool(), body.ReadByte(), body.ReadUInt16(),
            ReadCards(body), ReadCards(body), ReadInt32s(body), [body.ReadByte(), body.ReadByte(), body.ReadByte()],
            [(body.ReadByte(), ReadCards(body)), (body.ReadByte(), ReadCards(body)), (body.ReadByte(), ReadCards(body))],
            body.ReadByte(), body.ReadByte());
        // Asking for one more byte must give nothing, so a snapshot that grew a field fails here
        // rather than passing half read.
        Assert.Empty(body.ReadBytes(1));
        return table;
    }

    static int[] ReadInt32s(PacketBody body) => [body.ReadInt32(), body.ReadInt32(), body.ReadInt32()];

    /// <summary>
    /// Applies events to the mirror one by one. An event that is not handled, or one of another
    /// main command, fails the test, so nothing the server sends during a game is skipped silently.
    /// </summary>
    async Task ReadUntilPlayerTurn(Game game)
    {
        for (var packets = 0; packets < MostPackets; packets++)
        {
            // Checked before reading, because the server sends nothing while it waits for the
            // player. A caller that has moved must therefore clear Next first, or this returns at
            // once with the old state.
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
                    // A deal puts back everything the bidding changes, so another deal in the same
                    // game leaves no bids, multiplier or called flag from the one before.
                    game.Bidding = true;
                    (game.Called, game.Multiplier, game.Bottom, game.CardsLeft, game.LastSeat, game.LastKind) = (false, 1, [], [17, 17, 17], None, None);
                    game.Clear();
                    Assert.Equal(LandlordTable.HandSize, game.Hand.Count);
                    break;
                case SubBidMade:
                    var bidder = body.ReadByte();
                    var word = body.ReadByte();
                    game.Next = body.ReadByte();
                    game.Multiplier = body.ReadUInt16();
                    game.Shown[bidder] = (word, []);
                    // Stays set once any seat has called, whatever the later bids are, until the
                    // next deal clears it.
                    game.Called |= word == BidCall;
                    break;
                case SubLandlord:
                    game.Landlord = body.ReadByte();
                    var bottom = ReadCards(body);
                    Assert.Equal(LandlordTable.BottomSize, bottom.Length);
                    // Everyone is shown the bottom cards but they go to the landlord, so the
                    // player's hand grows only when the player holds that seat.
                    if (game.Landlord == PlayerSeat) game.Hand.AddRange(bottom);
                    // The event carries no next seat: the landlord leads, so the turn is taken
                    // from the landlord's own seat.
                    game.Next = game.Landlord;
                    game.Bidding = false;
                    (game.Bottom, game.Multiplier) = (bottom, body.ReadUInt16());
                    game.CardsLeft[game.Landlord] = LandlordTable.HandSize + LandlordTable.BottomSize;
                    // Wipes the bids from the seats, so that only plays and passes are shown from
                    // here on.
                    game.Clear();
                    break;
                case SubPlayed:
                    var seat = body.ReadByte();
                    var kind = body.ReadByte();
                    var cards = ReadCards(body);
                    // Must run before the cards are added to Played, or each play would collide
                    // with itself.
                    Assert.DoesNotContain(cards, game.Played.Contains);
                    game.Played.AddRange(cards);
                    // Remove returns false for a card that is not held, so this both updates the
                    // hand and proves that the server accepted only cards from it.
                    if (seat == PlayerSeat) Assert.All(cards, card => Assert.True(game.Hand.Remove(card)));
                    game.CardsLeft[seat] = body.ReadByte();
                    game.Next = body.ReadByte();
                    game.Multiplier = body.ReadUInt16();
                    (game.LastSeat, game.LastKind) = (seat, kind);
                    game.Shown[seat] = (5, cards);
                    break;
                case SubPassed:
                    var passer = body.ReadByte();
                    game.Next = body.ReadByte();
                    // The flag says that this pass ends the round. The last play is then
                    // forgotten, and the next seat has nothing to beat; without the flag the last
                    // play still stands.
                    if (body.ReadBool()) (game.LastSeat, game.LastKind) = (None, None);
                    game.Shown[passer] = (4, []);
                    break;
                case SubResult:
                    game.Winner = body.ReadByte();
                    Assert.Equal(game.Landlord, body.ReadByte());
                    // The next three bytes and the 16-bit number are not checked, but they must be
                    // read to bring the scores into place.
                    body.ReadByte();
                    body.ReadByte();
                    body.ReadByte();
                    body.ReadUInt16();
                    // Setting the scores ends the reading at the top of the next pass, after the
                    // remaining cards and coins below have been read too.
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
        // Without this the mirror would still say it is the player's turn, and the next
        // ReadUntilPlayerTurn would return without reading the answer.
        game.Next = None;
    }

    /// <summary>Plays the first hint, or passes when it offers nothing; whether it played.</summary>
    async Task<bool> PlayHint(Game game)
    {
        await _client.SendAsync(Main, SubHint, [0]);
        var hint = await Expect(SubHinted);
        // The kind offered with the hint is sent back as the declared kind of the play, so the
        // test needs no card rules of its own.
        var kind = hint.ReadByte();
        var cards = ReadCards(hint);
        Assert.All(cards, card => Assert.Contains(card, game.Hand));
        if (cards.Length == 0) await _client.SendAsync(Main, SubPass);
        else await _client.SendAsync(Main, SubPlay, Cards(cards, kind));
        game.Next = None;
        return cards.Length > 0;
    }

    /// <summary>
    /// Checks the final card count as well as the flow: the scores of the three seats cancel out,
    /// the winner holds nothing, and the mirrored hand equals what the result reveals for the
    /// player.
    /// </summary>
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
        // Both counts are needed. With one card doubled and another lost the total is still right
        // but the distinct count is one short; with a whole deck plus a doubled card only the
        // total is wrong.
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

    /// <summary>
    /// Follows the coins through two games: dealt amounts plus changes give the amounts after, the
    /// player's share matches the server's account, and the second deal starts from the first
    /// game's end for all three seats.
    /// </summary>
    [Fact]
    public async Task The_result_is_settled_once_in_the_players_coins_and_the_next_game_starts_from_them()
    {
        var coins = _running.Servers.Game.Coins;
        var first = await PlayWholeGame();

        Assert.Equal([CoinAccounts.StartCoins, 23_800, 16_500], first.CoinsDealt.Select(c => (long)c));
        // With these starting coins the change is the plain product for every seat: a score of -2
        // costs twice CoinsPerPoint.
        Assert.Equal(first.Scores!.Select(s => s * CoinsPerPoint), first.CoinChanges);
        Assert.Equal(first.CoinsDealt.Zip(first.CoinChanges, (a, b) => a + b), first.CoinsAfter);
        Assert.Equal(first.CoinsAfter[PlayerSeat], coins.Balance(7));

        await _client.SendAsync(Main, SubPass);
        await ExpectRefusal(SubPass, LandlordRefusal.GameOver);
        // FirstOrDefault sends card 0 when the player won and has no cards left. The answer is
        // GameOver either way, so the end of the game is checked before the cards.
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
        // Takes the whole starting balance away before the game, leaving exactly 0.
        coins.Settle(7, -CoinAccounts.StartCoins);

        var game = await PlayWholeGame();

        Assert.Equal(0, game.CoinsDealt[PlayerSeat]);
        // A loss is cut off at the 0 coins held, while a win is paid in full: a score of -3
        // changes nothing, and 3 brings three times CoinsPerPoint. Starting from 0, the change is
        // also the final balance.
        Assert.Equal(Math.Max(0, game.Scores![PlayerSeat] * CoinsPerPoint), game.CoinChanges[PlayerSeat]);
        Assert.Equal(game.CoinChanges[PlayerSeat], coins.Balance(7));
    }

    /// <summary>
    /// Goes through the refusals in the order the game makes them possible: no game, the bidding,
    /// then the play. Each refusal is read before the next command, and a legal move at the end
    /// shows the game still goes on.
    /// </summary>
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
        // The phase is still bidding, where a play was just refused as NotPlaying, yet the answer
        // is NotDeclaredKind: an unknown kind is turned down before the phase is looked at.
        await _client.SendAsync(Main, SubPlay, Cards([game.Hand[0]], 99));
        await ExpectRefusal(SubPlay, LandlordRefusal.NotDeclaredKind);
        // The count promises five cards and only two follow, and the bid after it has no body.
        // Neither gets a reply, which the empty sync shows; they leave only a log line.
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
        // Picks the lowest card number missing from the hand, so the card exists in the deck and
        // the refusal can only be about who holds it.
        var notHeld = Enumerable.Range(0, LandlordCards.DeckSize).Select(c => (byte)c).First(c => !game.Hand.Contains(c));

        await _client.SendAsync(Main, SubBid, [1]);
        await ExpectRefusal(SubBid, LandlordRefusal.NotBidding);
        await _client.SendAsync(Main, SubPlay, Cards([notHeld], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.CardsNotInHand);
        await _client.SendAsync(Main, SubPlay, Cards([game.Hand[0], game.Hand[0]], None));
        await ExpectRefusal(SubPlay, LandlordRefusal.DuplicateCards);
        // Nothing beyond the refusals was sent, so the next packet read below is the answer to the
        // hint.
        Assert.Empty(await _client.SyncAsync());

        // The hint is drawn from the mirrored hand and the move is accepted from the player's
        // seat, so the refused commands cost neither cards nor the turn.
        var played = await PlayHint(game);
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, played ? SubPlayed : SubPassed), command);
        Assert.Equal(PlayerSeat, body.ReadByte());
    }

    /// <summary>
    /// Opens a new connection for the same user id without touching _client, so the caller decides
    /// when the helpers switch over to it.
    /// </summary>
    async Task<TestClient> SignedInAgain()
    {
        var client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        await client.LoginOkAsync(7, "地主迷");
        return client;
    }

    /// <summary>Starts a game and bids until the player's turn in the bidding, or past it into the play.</summary>
    async Task<Game> StartUntil(bool playing)
    {
        var game = new Game();
        await _client.SendAsync(Main, SubStart);
        await ReadUntilPlayerTurn(game);
        while (playing && game.Bidding)
        {
            await BidTake(game);
            await ReadUntilPlayerTurn(game);
        }
        // Into the play: a few plays, so that the table holds plays and passes.
        for (var i = 0; playing && i < 3 && game.Scores is null; i++)
        {
            await PlayHint(game);
            await ReadUntilPlayerTurn(game);
        }
        // Callers go on to resume this game, so one that ended within the three extra moves is of
        // no use to them and fails here.
        Assert.Null(game.Scores);
        return game;
    }

    static void AssertTableAsPlayed(Game game, Table table)
    {
        Assert.Equal((game.Deals, game.Bidding ? 0 : 1, (int)PlayerSeat), (table.Deals, table.Phase, table.Turn));
        // During the bidding the mirror's -1 is replaced by the None that the snapshot sends for a
        // landlord not yet known.
        Assert.Equal((game.Called, game.Bidding ? None : game.Landlord, game.Multiplier), (table.Called, table.Landlord, table.Multiplier));
        // Only the mirror is sorted, so this also requires the server to send the hand in
        // ascending order.
        Assert.Equal(game.Hand.Order(), table.Hand);
        Assert.Equal(game.Bottom, table.Bottom);
        Assert.Equal(game.CoinsDealt, table.Coins);
        Assert.Equal(game.CardsLeft, table.CardsLeft);
        Assert.Equal(game.Hand.Count, table.CardsLeft[PlayerSeat]);
        // Works on a copy, because clearing the player's place in the mirror itself would spoil
        // later comparisons of the same game.
        var shown = game.Shown.ToArray();
        // The seat to play shows nothing in its place, as the table clears it for the turn.
        if (!game.Bidding) shown[PlayerSeat] = (None, []);
        // Arrays inside tuples compare by reference, so the cards are joined into text first: 3
        // and 4 become "3,4".
        Assert.Equal(shown.Select(s => (s.What, string.Join(',', s.Cards))), table.Shown.Select(s => (s.What, string.Join(',', s.Cards))));
        Assert.Equal((game.LastSeat, game.LastKind), (table.LastSeat, table.LastKind));
    }

    /// <summary>Plays the game on from the player's turn to the result.</summary>
    async Task PlayOn(Game game)
    {
        // The snapshot was read outside the mirror, and the server is waiting for the player.
        // Marking the turn makes the first read return at once, so the first move is sent instead
        // of waiting for an event.
        game.Next = PlayerSeat;
        while (true)
        {
            await ReadUntilPlayerTurn(game);
            if (game.Scores is not null) return;
            if (game.Bidding) await BidTake(game);
            else await PlayHint(game);
        }
    }

    /// <summary>
    /// Runs once with the link dropped in the bidding and once in the play. A start after signing
    /// in again must bring the table and nothing else, with one game on the server and no coins
    /// moved by the drop.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_game_whose_link_dropped_is_kept_and_resumed_as_it_stands_then_settled_once(bool playing)
    {
        var coins = _running.Servers.Game.Coins;
        var game = await StartUntil(playing);
        Assert.Equal(playing, !game.Bidding);

        await _client.DisposeAsync();
        _client = await SignedInAgain();
        await _client.SendAsync(Main, SubStart);
        var answers = await _client.SyncAsync();

        Assert.Equal([new TCP_Command(Main, SubTable)], answers.Select(a => a.Command));
        AssertTableAsPlayed(game, ReadTable(answers[0].Body));
        Assert.Equal(1, _running.Servers.Game.LandlordGames);
        Assert.Equal(CoinAccounts.StartCoins, coins.Balance(7));

        await PlayOn(game);
        Assert.Equal(CoinAccounts.StartCoins + game.CoinChanges[PlayerSeat], coins.Balance(7));
        Assert.Equal(game.CoinsAfter[PlayerSeat], coins.Balance(7));
        Assert.Empty(game.Remaining[game.Winner]);
        Assert.Equal(game.Hand.Order(), game.Remaining[PlayerSeat].Order());
        var every = game.Played.Concat(game.Remaining.SelectMany(r => r)).ToList();
        Assert.Equal(LandlordCards.DeckSize, every.Distinct().Count());
        Assert.Equal(LandlordCards.DeckSize, every.Count);

        // An ended game is not resumed: the next start deals, from the coins settled once.
        await _client.SendAsync(Main, SubStart);
        var next = new Game();
        await ReadUntilPlayerTurn(next);
        Assert.Equal(game.CoinsAfter, next.CoinsDealt);
        Assert.Equal(game.CoinsAfter[PlayerSeat], coins.Balance(7));
    }

    /// <summary>
    /// The start sent on the second connection moves the game there while the first is still open,
    /// and closing the first afterwards must not end it.
    /// </summary>
    [Fact]
    public async Task A_second_connection_of_the_user_takes_the_game_over_and_the_first_may_no_longer_move()
    {
        var game = await StartUntil(playing: false);
        var first = _client;
        var second = await SignedInAgain();
        await second.SendAsync(Main, SubStart);
        var (command, body) = await second.NextAsync();
        Assert.Equal(new TCP_Command(Main, SubTable), command);
        AssertTableAsPlayed(game, ReadTable(body));

        await first.SendAsync(Main, SubBid, [1]);
        // Reads from _client, which is still the first connection here; it is switched to the
        // second only after this refusal is in.
        await ExpectRefusal(SubBid, LandlordRefusal.NoGame);
        await first.DisposeAsync();

        _client = second;
        await PlayOn(game);
        Assert.Equal(game.CoinsAfter[PlayerSeat], _running.Servers.Game.Coins.Balance(7));
    }

    /// <summary>
    /// Waits until the server has logged the drop before signing in again. Callers move the clock
    /// right afterwards, so the server must have noticed the drop at the earlier time.
    /// </summary>
    async Task DropAndWaitUntilKept()
    {
        // Counts the lines already there because a test may drop twice: the first call waits for 0
        // to become 1, the second for 1 to become 2.
        var waiting = _running.Log.Count(IsWaiting);
        await _client.DisposeAsync();
        // The limit runs on real time, so a server on a FixedClock cannot make this wait endless.
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (_running.Log.Count(IsWaiting) == waiting && DateTime.UtcNow < deadline) await Task.Delay(10);
        Assert.Equal(waiting + 1, _running.Log.Count(IsWaiting));
        _client = await SignedInAgain();
    }

    static bool IsWaiting(string line) => line.Contains("landlord: user 7's link dropped mid-game; the game waits 10 minutes for them", StringComparison.Ordinal);

    /// <summary>
    /// Tests both sides of the limit: a game left for exactly KeptDetached is resumed, and one left
    /// a second longer is replaced by a new deal. The untouched starting coins show that dropping
    /// it settled nothing.
    /// </summary>
    [Fact]
    public async Task A_game_nobody_comes_back_to_for_ten_minutes_is_dropped_with_nothing_settled()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero));
        // Set before the game starts, so all its times come from the clock the test moves.
        _running.Servers.Game.Clock = clock;
        var game = await StartUntil(playing: true);

        await DropAndWaitUntilKept();
        clock.UtcNow += GameServer.KeptDetached;
        await _client.SendAsync(Main, SubStart);
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, SubTable), command);
        AssertTableAsPlayed(game, ReadTable(body));

        await DropAndWaitUntilKept();
        clock.UtcNow += GameServer.KeptDetached + TimeSpan.FromSeconds(1);
        await _client.SendAsync(Main, SubStart);
        var fresh = new Game();
        await ReadUntilPlayerTurn(fresh);

        Assert.Equal(LandlordTable.HandSize, fresh.Hand.Count);
        Assert.Equal([CoinAccounts.StartCoins, 23_800, 16_500], fresh.CoinsDealt.Select(c => (long)c));
        Assert.Equal(CoinAccounts.StartCoins, _running.Servers.Game.Coins.Balance(7));
        // Still one: the new game took the dropped one's place instead of standing beside it.
        Assert.Equal(1, _running.Servers.Game.LandlordGames);
        Assert.Contains(_running.Log, l => l.Contains("landlord: user 7's game, left unplayed for 10 minutes, is dropped with nothing settled", StringComparison.Ordinal));
    }
}

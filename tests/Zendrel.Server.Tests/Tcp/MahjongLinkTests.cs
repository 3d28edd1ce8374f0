/*
 * Plays mahjong hands over a TCP link against running servers and checks both what the server
 * sends and what it keeps. A test usually sets the table factory on the game server, sends
 * commands through a TestClient and has Read apply the answers to a MahjongTableView, which the
 * assertions then examine. The factory has to be in place before SubSit, because sitting down is
 * what deals the hand. xUnit makes a new instance of the class for each test, so servers and
 * client are not shared between tests. Stacked walls give exact hands for single rules; seeded
 * shuffles give longer hands that can be repeated.
 */
using Zendrel.Server.Mahjong;
using Zendrel.Server.Tests.Mahjong;
using static Zendrel.Server.MahjongCommands;

namespace Zendrel.Server.Tests;

public class MahjongLinkTests : IAsyncLifetime
{
    const uint UserId = 16;
    const string Nickname = "雀神";
    /// <summary>
    /// Bounds the rounds of PlayToResult, each of which sends one command; packets received are not
    /// counted. A hand that never ends then fails an assertion instead of looping on.
    /// </summary>
    const int MostPackets = 3000;

    // The player deals and lacks dots: 5p must go first. Seats 1 and 3 wait on it (4p 6p), seat 2 could pung it.
    static readonly string[] TwoWinnersOnOneDiscard =
    [
        "333m 555m 777m 11s 99s 5p",
        "111m 234m 567m 99m 46p",
        "1359p 55p 2468m 357s",
        "222s 345s 678s 88s 46p",
    ];

    /// <summary>
    /// The field initializer starts the servers, so they are up before InitializeAsync connects to
    /// the game port.
    /// </summary>
    readonly RunningServers _running = new();
    TestClient _client = null!;

    GameServer Game => _running.Servers.Game;

    public async Task InitializeAsync()
    {
        _client = await SignedIn();
    }

    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _running.DisposeAsync();
    }

    /// <summary>
    /// Signs in under the same user id on each call, so a second connection is the same player to
    /// the server. The tests on a dropped link and on a second connection rest on this.
    /// </summary>
    async Task<TestClient> SignedIn()
    {
        var client = await TestClient.ConnectAsync(Game.Port, RunningServers.Net.GameValidateKey);
        await client.LoginOkAsync(UserId, Nickname);
        return client;
    }

    /// <summary>
    /// The lambda builds a fresh wall whenever the server asks for a table; draws names the tiles
    /// that leave the wall first after the deal. Changing the factory does not touch a hand already
    /// dealt, so call this before SubSit.
    /// </summary>
    void Stack(string[] hands, string draws = "") => Game.NewMahjongTable = () => new MahjongTable(StackedWall.Build(hands, draws));

    static PacketBody One(byte value)
    {
        var body = new PacketBody();
        body.WriteByte(value);
        return body;
    }

    static byte TileOf(string text) => TileText.One(text).Index;

    /// <summary>Applies every packet the server sent up to now (an echo marks the end) to the view.</summary>
    static async Task<MahjongTableView> Read(TestClient client, MahjongTableView view)
    {
        foreach (var (command, body) in await client.SyncAsync())
        {
            // The view knows only mahjong events, so a packet of another main command has to fail
            // here before its sub id is misread as one of them.
            Assert.Equal(Main, command.wMainCmdID);
            view.Apply(command.wSubCmdID, body);
        }
        return view;
    }

    /// <summary>
    /// Reads twice because the table message must be in the view before the choice is sent. On
    /// return the view also holds what followed the choice, up to the first prompt the player has
    /// to answer.
    /// </summary>
    async Task<MahjongTableView> SitAndChoose(Suit lacking)
    {
        await _client.SendAsync(Main, SubSit);
        var view = await Read(_client, new MahjongTableView());
        await _client.SendAsync(Main, SubLacking, One((byte)lacking));
        return await Read(_client, view);
    }

    /// <summary>Plays the player's seat sensibly enough: wins when it may, passes claims, throws the lacking suit first, else the tile drawn.</summary>
    static async Task PlayToResult(TestClient client, MahjongTableView view)
    {
        for (var packets = 0; packets < MostPackets && view.Outcome is null; packets++)
        {
            // A claim is looked at before a turn, and one prompt is answered per round, so that
            // Read can bring in the next prompt before anything else is sent.
            if (view.ClaimOffer is { } offer)
            {
                // Cleared by hand because a pass need not produce an event that clears it: the
                // view drops an offer on a meld, a win, a result or a new table, but not on a draw
                // or a discard. A stale offer would be answered a second time in the next round.
                view.ClaimOffer = null;
                await client.SendAsync(Main, SubClaim, One((byte)(offer.Options.HasFlag(ClaimOptions.Win) ? Claim.Win : Claim.Pass)));
            }
            else if (view.Turn is { } turn)
            {
                view.Turn = null;
                if (turn.CanWin) await client.SendAsync(Main, SubWin);
                else
                {
                    // Tile indices run nine to a suit, so integer division gives the suit: tile 13
                    // is in suit 13 / 9 = 1.
                    var lacking = view.Me.Tiles.Where(t => t / 9 == view.Me.Lacking).ToList();
                    // The lacking suit has to go first or the server answers LackingSuitFirst. The
                    // last fallback serves a turn without a draw, such as the dealer's first one,
                    // when LastDrawn is still Hidden and so not among the tiles.
                    var tile = lacking.Count > 0 ? lacking[0] : view.Me.Tiles.Contains(view.LastDrawn) ? view.LastDrawn : view.Me.Tiles[^1];
                    await client.SendAsync(Main, SubDiscard, One((byte)tile));
                }
            }
            else Assert.Fail($"the player owes nothing and the hand has not ended (events {string.Join(',', view.Events.TakeLast(8))})");
            await Read(client, view);
            // A refusal means the choice above broke a rule, and a changed tile count means an
            // event lost or doubled a tile. Checking after each command keeps the failure close to
            // its cause.
            Assert.Null(view.Refused);
            Assert.Equal(Tile.SetSize, view.TileCount());
        }
        // Tells the two ways out of the loop apart: the result arrived, or the rounds ran out.
        Assert.NotNull(view.Outcome);
    }

    [Fact]
    public async Task Sitting_down_deals_a_hand_and_the_lacking_suits_show_once_the_player_has_chosen()
    {
        Stack(TwoWinnersOnOneDiscard);
        await _client.SendAsync(Main, SubSit);
        var view = await Read(_client, new MahjongTableView());

        Assert.Equal([SubTable], view.Events);
        Assert.False(view.Resumed);
        // The deal takes 14 + 3 × 13 = 53 of the 108 tiles, which leaves 55 in the wall.
        Assert.Equal((0, (int)TablePhase.ChoosingLacking, 108 - 53), (view.Dealer, view.Phase, view.Wall));
        // Only the expected tiles are sorted here, so this also requires the server to send the
        // hand in index order.
        Assert.Equal(TileText.Parse(TwoWinnersOnOneDiscard[0]).Select(t => (int)t.Index).Order(), view.Me.Tiles);
        Assert.Equal([14, 13, 13, 13], view.Seats.Select(s => s.HandCount));
        // The other seats show only how many tiles they hold, and no lacking suit is shown yet,
        // not even for the player.
        Assert.All(view.Seats.Skip(1), s => Assert.Empty(s.Tiles));
        Assert.All(view.Seats, s => Assert.Equal(Hidden, s.Lacking));
        Assert.Equal([Nickname, "清风", "明月", "青竹"], view.Seats.Select(s => s.Name));
        Assert.Equal(CoinAccounts.StartCoins, view.Me.Coins);

        await _client.SendAsync(Main, SubLacking, One((byte)Suit.Dots));
        await Read(_client, view);

        Assert.Equal([SubTable, SubLackingChosen, SubYourTurn], view.Events);
        // The other three choices fit the suit each holds least of: seat 1 has no bamboos, seat 2
        // has six dots, four characters and three bamboos, and seat 3 has no characters.
        Assert.Equal([(int)Suit.Dots, (int)Suit.Bamboos, (int)Suit.Bamboos, (int)Suit.Characters], view.Seats.Select(s => s.Lacking));
        Assert.Equal((false, new List<int>()), view.Turn);
    }

    [Fact]
    public async Task Illegal_commands_are_refused_with_their_reason_and_change_nothing()
    {
        // Sent before sitting down, so there is no hand for the command to act on.
        await _client.SendAsync(Main, SubDiscard, One(0));
        var view = await Read(_client, new MahjongTableView());
        Assert.Equal((SubDiscard, Refusal.NoHand), (view.Refused!.Value.Sub, view.Refused.Value.Refusal));

        Stack(TwoWinnersOnOneDiscard);
        await _client.SendAsync(Main, SubSit);
        view = await Read(_client, new MahjongTableView());
        // These run while the lacking suit is still to be chosen: moves of play are out of phase,
        // and 7 names no suit.
        var cases = new (ushort Sub, PacketBody? Body, Refusal Refusal)[]
        {
            (SubDiscard, One(TileOf("3m")), Refusal.WrongPhase),
            (SubLacking, One(7), Refusal.NoSuchSuit),
            (SubClaim, One((byte)Claim.Pung), Refusal.WrongPhase),
            (SubWin, null, Refusal.WrongPhase),
        };
        foreach (var (sub, body, refusal) in cases) await ExpectRefused(view, sub, body, refusal);

        await _client.SendAsync(Main, SubLacking, One((byte)Suit.Dots));
        await Read(_client, view);
        var before = view.Me.Tiles.ToList();
        // The same player is now to discard with 5p as its one dot. 3m is held but has to wait for
        // the dot; 9p is a dot, so it passes the suit rule and fails only because it is not held;
        // three 3m make no kong; and the 5p still in hand rules out a win.
        cases =
        [
            (SubLacking, One((byte)Suit.Bamboos), Refusal.WrongPhase),
            (SubDiscard, One(TileOf("3m")), Refusal.LackingSuitFirst),
            (SubDiscard, One(TileOf("9p")), Refusal.TileNotHeld),
            (SubDiscard, One(200), Refusal.NoSuchTile),
            (SubKong, One(TileOf("3m")), Refusal.NoKong),
            (SubWin, null, Refusal.HoldsLackingSuit),
            (SubClaim, One((byte)Claim.Pass), Refusal.WrongPhase),
        ];
        foreach (var (sub, body, refusal) in cases) await ExpectRefused(view, sub, body, refusal);
        // A discard or claim without its byte gets no refusal packet. The sync therefore returns
        // nothing, and the log line is the only trace to check.
        await _client.SendAsync(Main, SubDiscard);
        await _client.SendAsync(Main, SubClaim);
        Assert.Empty(await _client.SyncAsync());
        Assert.Contains(_running.Log, l => l.Contains("malformed command (20, 3) ignored", StringComparison.Ordinal));
        Assert.Contains(_running.Log, l => l.Contains("malformed command (20, 4) ignored", StringComparison.Ordinal));
        Assert.Equal(before, view.Me.Tiles);

        // Nothing moved: the discard the refusals stood in front of is still the player's to make.
        await _client.SendAsync(Main, SubDiscard, One(TileOf("5p")));
        await Read(_client, view);
        Assert.DoesNotContain(TileOf("5p"), view.Me.Tiles.Select(t => (byte)t));
        // Seats 1 and 3 both win on the 5p, which shows that the refused commands left their waits
        // and the turn intact.
        Assert.Equal(2, view.Wins.Count);
    }

    /// <summary>
    /// Requires exactly one new event, the refusal, carrying the refused command, the code and the
    /// reason text that MoveResult gives for that code. The old refusal is cleared first so that an
    /// earlier one cannot satisfy the check.
    /// </summary>
    async Task ExpectRefused(MahjongTableView view, ushort sub, PacketBody? body, Refusal refusal)
    {
        view.Refused = null;
        var events = view.Events.Count;
        if (body is null) await _client.SendAsync(Main, sub);
        else await _client.SendAsync(Main, sub, body);
        await Read(_client, view);
        Assert.Equal([SubRefused], view.Events.Skip(events));
        Assert.Equal((sub, refusal, new MoveResult(refusal).Reason), view.Refused);
    }

    [Fact]
    public async Task Two_seats_win_on_one_discard_over_a_pung_and_the_first_after_the_discarder_takes_the_tile()
    {
        Stack(TwoWinnersOnOneDiscard);
        var view = await SitAndChoose(Suit.Dots);

        await _client.SendAsync(Main, SubDiscard, One(TileOf("5p")));
        await Read(_client, view);

        // Wins are reported in turn order from the discarder. Both name seat 0 as the source, but
        // only seat 1 has Took set, because there is a single tile to hand over.
        Assert.Equal([(1, TileOf("5p"), false, 0, true), (3, TileOf("5p"), false, 0, false)],
            view.Wins.Select(w => (w.Seat, (byte)w.Tile, w.SelfDrawn, w.From, w.Took)));
        // Seat 2 holds 55p and could have punged, but a win goes before a pung. The tile has also
        // left the player's discards.
        Assert.Empty(view.Seats[2].Melds);
        Assert.Empty(view.Me.Discards);
        Assert.Equal(TileText.Parse("111m 234m 567m 99m 456p").Select(t => (int)t.Index).Order(), view.Seats[1].Tiles);
        // The seat after the last winner draws next: the player again.
        Assert.Equal(SubDrawn, view.Events[^2]);
        Assert.Equal(SubYourTurn, view.Events[^1]);
        // Hands of 14, 14, 13 and 13 and a wall of 54 make 108. Seat 3 stays at 13, so the winning
        // tile is counted only at seat 1.
        Assert.Equal(Tile.SetSize, view.TileCount());
    }

    [Fact]
    public async Task The_player_pungs_a_discard_and_discards_without_drawing()
    {
        // The player throws its lacking 1s; seat 1 draws 9p and throws its lacking 5m, which the player holds two of.
        Stack(["55m 1234678m 99m 123s", "5m 123p 456p 789p 567s", "22p 33p 44p 66p 77p 88p 9m", "444s 888s 999s 11p 9p 6s"], "9p");
        var view = await SitAndChoose(Suit.Bamboos);
        await _client.SendAsync(Main, SubDiscard, One(TileOf("1s")));
        await Read(_client, view);
        // Pung is the whole offer: the player has two 5m, one short of a kong, and still holds
        // bamboos, which bars a win.
        Assert.Equal((1, TileOf("5m"), ClaimOptions.Pung), (view.ClaimOffer!.Value.Discarder, (byte)view.ClaimOffer.Value.Tile, view.ClaimOffer.Value.Options));
        var events = view.Events.Count;

        await _client.SendAsync(Main, SubClaim, One((byte)Claim.Pung));
        await Read(_client, view);

        // No SubDrawn comes between the two events: the claimed tile takes the place of the draw.
        Assert.Equal([SubMeld, SubYourTurn], view.Events.Skip(events));
        Assert.Equal([((int)MeldKind.Pung, TileOf("5m"), 1)], view.Me.Melds.Select(m => (m.Kind, (byte)m.Tile, m.From)));
        Assert.Empty(view.Seats[1].Discards);
        // 14 dealt, less the 1s thrown and the two 5m laid down, leaves 11; with the three tiles
        // of the meld that is 14 again, so a discard is due.
        Assert.Equal(11, view.Me.Tiles.Count);
        // 2s belongs to the lacking suit, which still has to go before other tiles.
        await _client.SendAsync(Main, SubDiscard, One(TileOf("2s")));
        await Read(_client, view);
        Assert.Null(view.Refused);
        Assert.Equal(Tile.SetSize, view.TileCount());
    }

    [Fact]
    public async Task A_whole_hand_is_played_through_the_link_with_every_tile_kept_and_the_coins_settled_once()
    {
        Game.NewMahjongTable = () => new MahjongTable(Wall.Shuffled(new Random(1616)), 2);
        var view = await SitAndChoose(Suit.Characters);

        await PlayToResult(_client, view);

        var outcome = view.Outcome!;
        // Points only move between seats, so the four totals cancel out.
        Assert.Equal(0, outcome.Totals.Sum());
        Assert.Equal(outcome.Totals.Select(t => t * CoinsPerPoint), outcome.CoinChanges);
        // The result message and the account on the server have to agree on one settlement: a
        // second booking would show in the balance although the message looked right.
        Assert.Equal(CoinAccounts.StartCoins + outcome.CoinChanges[PlayerSeat], outcome.Coins[PlayerSeat]);
        Assert.Equal(outcome.Coins[PlayerSeat], Game.Coins.Balance(UserId));
        // The counts followed event by event must match the hands revealed at the end, including
        // seats whose tiles were hidden during play.
        for (var seat = 0; seat < 4; seat++) Assert.Equal(view.Seats[seat].HandCount, outcome.Hands[seat].Count);
        Assert.Equal(view.Me.Tiles.Order(), outcome.Hands[PlayerSeat].Order());
        Assert.Equal(Tile.SetSize, view.TileCount());

        // Sitting down again deals a new hand; the coins stay as settled.
        await _client.SendAsync(Main, SubSit);
        var next = await Read(_client, new MahjongTableView());
        Assert.False(next.Resumed);
        Assert.Equal(outcome.Coins[PlayerSeat], next.Me.Coins);
        Assert.Equal(outcome.Coins[PlayerSeat], Game.Coins.Balance(UserId));
    }

    [Fact]
    public async Task Under_auto_play_the_server_plays_the_player_to_the_settlement()
    {
        Game.NewMahjongTable = () => new MahjongTable(Wall.Shuffled(new Random(7)), 0);
        var view = await SitAndChoose(Suit.Bamboos);

        var on = new PacketBody();
        on.WriteBool(true);
        await _client.SendAsync(Main, SubAuto, on);
        // A single Read is enough only because the server plays the hand to its end before it
        // answers the echo; a server that played on later would leave Outcome null here.
        await Read(_client, view);

        Assert.True(view.Auto);
        Assert.NotNull(view.Outcome);
        Assert.Null(view.Turn);
        Assert.Equal(Tile.SetSize, view.TileCount());
    }

    [Fact]
    public async Task A_player_whose_link_dropped_mid_hand_sits_down_again_at_the_same_table_and_plays_on()
    {
        Game.NewMahjongTable = () => new MahjongTable(Wall.Shuffled(new Random(99)), 1);
        var view = await SitAndChoose(Suit.Dots);
        // Plays at most six commands and passes up each win, so that the hand is still open when
        // the link drops. The assertion after the loop checks that premise for this seed.
        for (var turns = 0; turns < 6 && view.Outcome is null; turns++)
        {
            if (view.ClaimOffer is not null)
            {
                view.ClaimOffer = null;
                await _client.SendAsync(Main, SubClaim, One((byte)Claim.Pass));
            }
            else
            {
                var lacking = view.Me.Tiles.Where(t => t / 9 == view.Me.Lacking).ToList();
                // Drawn tiles are appended to the view's hand, so after a draw the last element is
                // the tile just drawn.
                await _client.SendAsync(Main, SubDiscard, One((byte)(lacking.Count > 0 ? lacking[0] : view.Me.Tiles[^1])));
            }
            await Read(_client, view);
        }
        Assert.Null(view.Outcome);

        await _client.DisposeAsync();
        // Stored in the field so that DisposeAsync closes the new connection.
        _client = await SignedIn();
        await _client.SendAsync(Main, SubSit);
        var rebuilt = await Read(_client, new MahjongTableView());

        Assert.True(rebuilt.Resumed);
        // Still one hand on the server: sitting down again joined the running one.
        Assert.Equal(1, Game.MahjongHands);
        Assert.Equal(view.Wall, rebuilt.Wall);
        for (var seat = 0; seat < 4; seat++)
        {
            var (before, after) = (view.Seats[seat], rebuilt.Seats[seat]);
            Assert.Equal((before.Name, before.Lacking, before.HandCount, before.Won), (after.Name, after.Lacking, after.HandCount, after.Won));
            Assert.Equal(before.Melds, after.Melds);
            Assert.Equal(before.Discards, after.Discards);
        }
        // The table message lists the hand sorted, while the old view has its draws at the end, so
        // only the old side needs sorting.
        Assert.Equal(view.Me.Tiles.Order(), rebuilt.Me.Tiles);
        // The open prompt is sent again after the table, so the player who returns knows what it
        // owes.
        Assert.Equal(view.Turn is null ? SubClaimOptions : SubYourTurn, rebuilt.Events[^1]);
        Assert.Equal(view.Turn, rebuilt.Turn);
        Assert.Equal(view.ClaimOffer, rebuilt.ClaimOffer);

        // The table message does not say which tile was drawn last. Without this copy PlayToResult
        // would fall back to the last tile of the sorted hand.
        rebuilt.LastDrawn = view.LastDrawn;
        await PlayToResult(_client, rebuilt);
    }

    [Fact]
    public async Task Only_the_connection_the_hand_was_given_to_may_move_in_it()
    {
        Stack(TwoWinnersOnOneDiscard);
        var view = await SitAndChoose(Suit.Dots);
        // The first connection stays open here, unlike in the test of the dropped link: sitting
        // down moves the hand to the newer one while both are alive.
        await using var second = await SignedIn();
        await second.SendAsync(Main, SubSit);
        var taken = await Read(second, new MahjongTableView());
        Assert.True(taken.Resumed);

        await _client.SendAsync(Main, SubDiscard, One(TileOf("5p")));
        await Read(_client, view);
        // The older connection is told NoHand even though its player still has one, since the
        // right to move follows the connection and not the user id.
        Assert.Equal((SubDiscard, Refusal.NoHand), (view.Refused!.Value.Sub, view.Refused.Value.Refusal));

        await second.SendAsync(Main, SubDiscard, One(TileOf("5p")));
        await Read(second, taken);
        Assert.Equal(2, taken.Wins.Count);
    }
}

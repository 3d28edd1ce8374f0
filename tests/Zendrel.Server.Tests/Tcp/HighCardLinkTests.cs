/*
 * Plays single rounds against the game server: a bet takes the stake and deals a card, and a
 * reveal or the end of the connection settles the round. Bet, Balance, Expect and ExpectRefusal
 * wrap the packets, while Coins reaches the server's accounts directly to set up or confirm a
 * balance. Since the cards are not fixed, the tests derive the expected amounts from the outcome
 * or accept each possible one. Answers must be read in the order of the requests.
 */
using Zendrel.Server.HighCard;
using static Zendrel.Server.HighCardCommands;

namespace Zendrel.Server.Tests;

/// <summary>翻牌比大小 over a loopback socket: bets checked against the table and the coins, settled once.</summary>
public class HighCardLinkTests : IAsyncLifetime
{
    const uint Player = 41;
    readonly RunningServers _running = new();
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await TestClient.ConnectAsync(_running.Servers.Game.Port, RunningServers.Net.GameValidateKey);
        await _client.LoginOkAsync(Player, "翻牌手");
    }

    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _running.DisposeAsync();
    }

    CoinAccounts Coins => _running.Servers.Game.Coins;

    /// <summary>
    /// Takes the very next packet and fails on another command, so an unexpected answer shows up at
    /// the following Expect even if a test does not look for it.
    /// </summary>
    async Task<PacketBody> Expect(ushort sub)
    {
        var (command, body) = await _client.NextAsync();
        Assert.Equal(new TCP_Command(Main, sub), command);
        return body;
    }

    /// <summary>
    /// Refusals share one command. The body names the refused command first, then the reason as a
    /// number and as text.
    /// </summary>
    async Task ExpectRefusal(ushort sub, HighCardRefusal refusal)
    {
        var body = await Expect(SubRefused);
        Assert.Equal(((byte)sub, (byte)refusal, refusal.Text()), (body.ReadByte(), body.ReadByte(), body.ReadString()));
    }

    Task Bet(uint amount)
    {
        var body = new PacketBody();
        body.WriteUInt32(amount);
        return _client.SendAsync(Main, SubBet, body);
    }

    async Task<uint> Balance()
    {
        await _client.SendAsync(Main, SubBalance);
        return (await Expect(SubCoins)).ReadUInt32();
    }

    [Fact]
    public async Task A_round_deals_the_players_card_takes_the_stake_and_pays_back_once_at_the_reveal()
    {
        Assert.Equal(10000u, await Balance());

        await Bet(1000);
        var dealt = await Expect(SubDealt);
        var (stake, card, held) = (dealt.ReadUInt32(), dealt.ReadByte(), dealt.ReadUInt32());
        // The stake leaves the account when the card is dealt: 10000 - 1000 = 9000.
        Assert.Equal((1000u, 9000u), (stake, held));
        Assert.True(HighCardCards.IsCard(card));

        await _client.SendAsync(Main, SubReveal);
        var result = await Expect(SubResult);
        var (mine, dealer, outcome) = (result.ReadByte(), result.ReadByte(), (HighCardOutcome)result.ReadByte());
        var (resultStake, change, balance) = (result.ReadUInt32(), result.ReadInt32(), result.ReadUInt32());
        Assert.Equal(card, mine);
        Assert.NotEqual(mine, dealer);
        Assert.Equal(HighCardCards.Compare(mine, dealer), outcome);
        Assert.Equal(1000u, resultStake);
        // The change is the net effect on the balance before the bet, not the amount paid at the
        // reveal: a win ends at 11000, a tie at 10000 and a loss at 9000.
        Assert.Equal(outcome switch { HighCardOutcome.Win => 1000, HighCardOutcome.Lose => -1000, _ => 0 }, change);
        Assert.Equal((uint)(10000 + change), balance);

        // A second reveal settles nothing.
        await _client.SendAsync(Main, SubReveal);
        await ExpectRefusal(SubReveal, HighCardRefusal.NoRound);
        Assert.Equal(balance, await Balance());
        Assert.Equal(balance, (uint)Coins.Balance(Player));
    }

    [Fact]
    public async Task Illegal_bets_are_refused_with_their_reason_and_change_nothing()
    {
        await _client.SendAsync(Main, SubReveal);
        await ExpectRefusal(SubReveal, HighCardRefusal.NoRound);
        await Bet(300);
        await ExpectRefusal(SubBet, HighCardRefusal.NotAChip);
        await Bet(0);
        await ExpectRefusal(SubBet, HighCardRefusal.NotAChip);
        // Settle adds a signed amount: 400 - 10000 = -9600 leaves 400 coins. The bet of 500 then
        // fails for lack of coins and not for its size.
        Coins.Settle(Player, 400 - Coins.Balance(Player));
        await Bet(500);
        await ExpectRefusal(SubBet, HighCardRefusal.NotEnoughCoins);
        Assert.Equal(400u, await Balance());

        await Bet(100);
        await Expect(SubDealt);
        await Bet(100);
        await ExpectRefusal(SubBet, HighCardRefusal.RoundOpen);
        // Only the first bet of 100 was taken from the 400; the one refused during the open round
        // cost nothing.
        Assert.Equal(300u, await Balance());
    }

    [Fact]
    public async Task A_round_left_open_by_a_closed_connection_is_settled()
    {
        await Bet(5000);
        await Expect(SubDealt);
        Assert.Equal(5000, Coins.Balance(Player));
        Assert.Equal(1, _running.Servers.Game.HighCardTables);

        // The round is still open when the client goes. The server notices the end in its own
        // time, so the loop below polls the number of tables up to a limit.
        await _client.DisposeAsync();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (_running.Servers.Game.HighCardTables > 0 && watch.Elapsed < TestClient.Patience) await Task.Delay(10);
        Assert.Equal(0, _running.Servers.Game.HighCardTables);
        // Lost, tied or won: the stake was settled.
        Assert.Contains(Coins.Balance(Player), new long[] { 5000, 10000, 15000 });
    }

    [Fact]
    public async Task A_short_body_is_a_malformed_command_and_is_ignored()
    {
        await _client.SendAsync(Main, SubBet, [1, 2]);

        // Balance expects the coins as the next packet, so this also shows that the short bet got
        // no answer.
        Assert.Equal(10000u, await Balance());
    }
}

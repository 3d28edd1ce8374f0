/*
 * Checks the choices of ComputerPlayer, first over whole hands played by four computer seats and
 * then on stacked deals with one expected move. ComputerTable drives the whole hands and checks
 * the tile count after each move. Dealt builds the stacked tables and settles every seat's lacking
 * suit, which must happen before the dealer can act.
 */
using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

public class ComputerPlayerTests
{
    [Fact]
    public void Four_computer_players_play_hands_to_the_end_with_every_tile_kept()
    {
        var endings = new List<Settlement>();
        var melds = new List<Meld>();
        // The seeds make the forty hands repeatable, and seed % 4 gives each seat the deal ten
        // times.
        for (var seed = 0; seed < 40; seed++)
        {
            var table = new MahjongTable(Wall.Shuffled(new Random(seed)), dealer: seed % 4);

            ComputerTable.PlayToEnd(table);

            var settlement = table.Settlement!;
            var winners = Enumerable.Range(0, 4).Where(s => table.Seat(s).HasWon).ToList();
            Assert.Equal(0, settlement.Totals.Sum());
            if (settlement.WallEmptied) Assert.Equal(0, table.Wall.Remaining);
            else Assert.Equal(3, winners.Count);
            // The totals are worked out again from the single payments, as points received minus
            // points paid for each seat.
            Assert.Equal(settlement.Totals, Enumerable.Range(0, 4).Select(s => table.Payments.Where(p => p.To == s).Sum(p => p.Points) - table.Payments.Where(p => p.From == s).Sum(p => p.Points)));
            foreach (var seat in winners) Assert.False(table.Seat(seat).HoldsLacking);
            // The deal takes 53 tiles, fourteen for the dealer and thirteen for each of the
            // others. Every further tile that left the wall must have its own TileDrawn event.
            Assert.Equal(Tile.SetSize - 53 - table.Wall.Remaining, table.Events.OfType<TileDrawn>().Count());
            endings.Add(settlement);
            melds.AddRange(Enumerable.Range(0, 4).SelectMany(s => table.Seat(s).Melds));
        }

        // These look across all the hands, so that the checks above cannot pass without both
        // endings, a pung and a kong having occurred.
        Assert.Contains(endings, s => s.WallEmptied);
        Assert.Contains(endings, s => !s.WallEmptied);
        Assert.Contains(melds, m => m.Kind == MeldKind.Pung);
        Assert.Contains(melds, m => m.IsKong);
    }

    /// <summary>
    /// In the first three rows one tile stands apart from a hand that needs a single tile: without
    /// the 9p, 12p waits for 3p beside the pair 55p.
    /// </summary>
    [Theory]
    // dealer's fourteen, the tile the computer throws (empty: it wins)
    [InlineData("123s 456s 789s 12p 55p 9p", "9p")]
    [InlineData("123s 456s 789s 13p 55p 1s", "1s")]
    [InlineData("123s 456s 789s 55p 68p 2p", "2p")]
    [InlineData("123s 456s 789s 123p 55p", "")]
    public void The_computer_throws_what_helps_least_and_wins_when_it_can(string dealer, string thrown)
    {
        var table = Dealt(dealer);

        Assert.True(ComputerPlayer.Act(table, 0));

        if (thrown == "") Assert.True(table.Seat(0).HasWon);
        else Assert.Equal(TileText.Parse(thrown), table.Seat(0).Discards);
    }

    [Theory]
    // seat 1's thirteen, its claim on the dealer's 5p
    [InlineData("55p 123m 456m 789m 19s", Claim.Pung)]
    [InlineData("55p 11m 33m 66m 88m 99s 1s", Claim.Pass)]
    [InlineData("555p 123m 456m 789m 9s", Claim.Kong)]
    [InlineData("46p 123m 456m 789m 99m", Claim.Win)]
    public void The_computer_claims_what_helps(string seat1, Claim claim)
    {
        var table = Dealt("123s 456s 789s 123p 5p 9p", seat1);
        Assert.True(table.DiscardTile(0, TileText.One("5p")).Ok);

        // Passing is an answer too, so Act returns true even in the row that expects no claim.
        Assert.True(ComputerPlayer.Act(table, 1));

        var state = table.Seat(1);
        // The win is tested first because a winner on a discard has no melds here and would
        // otherwise count as a pass.
        var made = state.HasWon ? Claim.Win
            : state.Melds.Count == 0 ? Claim.Pass
            : state.Melds[0].IsKong ? Claim.Kong : Claim.Pung;
        Assert.Equal(claim, made);
    }

    [Fact]
    public void The_computer_lacks_its_shortest_suit()
    {
        var table = new MahjongTable(StackedWall.Build(["123s 456s 789s 12p 55p 9m", "1m 234567899s 123p", "1s 2p 3p 7p 456789m 123m", "222m 2s 3s 4s 5s 6s 1p 2p 3p 4p 5p"]));

        for (var seat = 0; seat < 4; seat++) Assert.True(ComputerPlayer.Act(table, seat));

        // Seat 0 holds nine bamboos, four dots and one character, so it lacks characters; seat 2
        // has a single bamboo.
        Assert.Equal([Suit.Characters, Suit.Characters, Suit.Bamboos, Suit.Characters], Enumerable.Range(0, 4).Select(s => table.Seat(s).Lacking!.Value));
    }

    // The dealer's hand and seat 1's, the other two from what is left; every seat lacks characters except seat 1, which lacks bamboos.
    static MahjongTable Dealt(string dealer, string seat1 = "111p 222p 333p 444p 6p")
    {
        var hands = new[] { dealer, seat1, "", "" };
        var used = TileText.Counts(dealer + seat1);
        var rest = new List<Tile>();
        // Kinds run nine to a suit, so kind / 9 is the suit. Dots are left out because seats 2 and
        // 3 both lack them. Copies of a kind lie side by side, so taking alternate tiles splits
        // four unused ones two and two.
        for (var kind = 0; kind < Tile.Kinds; kind++)
            if (kind / 9 != (int)Suit.Dots)
                for (var copy = used[kind]; copy < Tile.CopiesPerKind; copy++) rest.Add(new Tile((byte)kind));
        // Seats 2 and 3 take pungs of characters and bamboos in turn, clear of any claim on the dealer's discards.
        hands[2] = Text(rest.Where((_, i) => i % 2 == 0).Take(13));
        hands[3] = Text(rest.Where((_, i) => i % 2 == 1).Take(13));
        var table = new MahjongTable(StackedWall.Build(hands));
        Suit[] lacking = [Suit.Characters, Suit.Bamboos, Suit.Dots, Suit.Dots];
        for (var seat = 0; seat < 4; seat++) Assert.True(table.ChooseLacking(seat, lacking[seat]).Ok);
        return table;
    }

    /// <summary>
    /// Writes tiles back in the notation StackedWall.Build reads, with the suit letter after every
    /// rank, such as 1m1m2s.
    /// </summary>
    static string Text(IEnumerable<Tile> tiles) =>
        string.Concat(tiles.Select(t => $"{t.Rank}{t.Suit switch { Suit.Characters => 'm', Suit.Bamboos => 's', _ => 'p' }}"));
}

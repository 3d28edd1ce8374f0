using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

public class WallEndTests
{
    [Fact]
    public void At_the_wall_end_the_lacking_suit_holder_and_the_seat_not_ready_pay()
    {
        string[] hands =
        [
            "123s 456s 789s 111s 5s 9p",   // ready on 5s once 9p goes: 清一色 根, 8 points
            "147m 258m 369p 1p 9p 5m 8m",  // not ready
            "3p 123m 456m 789m 99m 5m",    // keeps 3p of its lacking dots: 花猪
            "11m 22m 33m 44s 55s 66s 7s",  // ready on 4s (平胡, 1) and 7s (七对, 4 points)
        ];
        var table = new MahjongTable(WallWithDots(hands, drawsOfSeat: 2));
        foreach (var (seat, suit) in new[] { (0, Suit.Characters), (1, Suit.Bamboos), (2, Suit.Dots), (3, Suit.Dots) })
            Assert.True(table.ChooseLacking(seat, suit).Ok);

        // Every seat throws what it drew (the dealer its 9p) and passes every claim.
        Assert.True(table.DiscardTile(0, TileText.One("9p")).Ok);
        while (table.Phase != TablePhase.Ended)
        {
            if (table.Phase == TablePhase.Claims)
            {
                for (var seat = 0; seat < 4; seat++)
                    if (table.ClaimOptionsFor(seat) != ClaimOptions.None) Assert.True(table.ClaimDiscard(seat, Claim.Pass).Ok);
                continue;
            }
            var drawn = ((TileDrawn)table.Events[^1]).Tile;
            Assert.True(table.DiscardTile(table.CurrentSeat, drawn).Ok);
        }

        Assert.Equal(TileText.Parse("5s"), table.Seat(0).Waits());
        Assert.Empty(table.Seat(1).Waits());
        Assert.True(table.Seat(2).HoldsLacking);
        Assert.Equal(TileText.Parse("4s 7s"), table.Seat(3).Waits());
        var settlement = table.Settlement!;
        Assert.True(settlement.WallEmptied);
        Assert.Equal(0, table.Wall.Remaining);
        Assert.Equal(
        [
            new Payment(1, 0, 8, PaymentReason.NotReady),
            new Payment(1, 3, 4, PaymentReason.NotReady),
            new Payment(2, 0, 16, PaymentReason.HoldsLackingSuit),
            new Payment(2, 1, 16, PaymentReason.HoldsLackingSuit),
            new Payment(2, 3, 16, PaymentReason.HoldsLackingSuit),
        ], settlement.Payments);
        Assert.Equal([24, 4, -48, 20], settlement.Totals);
    }

    // The seat's draws are all dots, so it can throw each one and keep the dot it was dealt.
    static Wall WallWithDots(string[] hands, int drawsOfSeat)
    {
        var dealt = hands.SelectMany(TileText.Parse).ToList();
        var left = new int[Tile.Kinds];
        Array.Fill(left, Tile.CopiesPerKind);
        foreach (var tile in dealt) left[tile.Index]--;
        var dots = new Queue<Tile>();
        var others = new Queue<Tile>();
        for (var kind = 0; kind < Tile.Kinds; kind++)
            for (var copy = 0; copy < left[kind]; copy++)
                (kind / 9 == (int)Suit.Dots ? dots : others).Enqueue(new Tile((byte)kind));
        var draws = new List<Tile>();
        for (var i = 0; i < 108 - dealt.Count; i++)
        {
            var seat = (1 + i) % 4;
            draws.Add(seat == drawsOfSeat || others.Count == 0 ? dots.Dequeue() : others.Dequeue());
        }
        return Wall.InOrder([.. dealt, .. draws]);
    }
}

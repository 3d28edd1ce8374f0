using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

/// <summary>Plays a table with four computer seats, checking after every move that no tile is lost or made.</summary>
static class ComputerTable
{
    public static int PlayToEnd(MahjongTable table)
    {
        var moves = 0;
        var owedWins = new List<int>();
        while (table.Phase != TablePhase.Ended)
        {
            var moved = false;
            for (var seat = 0; seat < MahjongTable.SeatCount && table.Phase != TablePhase.Ended; seat++)
            {
                if (table.ClaimOptionsFor(seat).HasFlag(ClaimOptions.Win) || CanWinSelfDrawn(table, seat)) owedWins.Add(seat);
                if (!ComputerPlayer.Act(table, seat)) continue;
                moved = true;
                moves++;
                Assert.Equal(Tile.SetSize, table.TileCount());
                // A win claimed on a discard is applied once every claim is answered.
                if (table.Phase == TablePhase.Claims) continue;
                foreach (var winner in owedWins) Assert.True(table.Seat(winner).HasWon, $"seat {winner} could win and did not");
                owedWins.Clear();
            }
            Assert.True(moved, "no computer seat owed a move");
            Assert.True(moves < 1000, "the hand does not end");
        }
        return moves;
    }

    static bool CanWinSelfDrawn(MahjongTable table, int seat)
    {
        var state = table.Seat(seat);
        return table.Phase == TablePhase.Turn && table.CurrentSeat == seat && table.DrewThisTurn && !state.HoldsLacking
            && HandShape.IsWinning(state.Hand, state.Melds.Count);
    }
}

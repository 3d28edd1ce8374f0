/*
 * Rebuilds a mahjong table from the server's packets, so that tests can compare the state a client
 * would have with what the server claims. Apply takes the packets in the order they arrived:
 * SubTable overwrites the table through ReadTable, later events change it step by step, and
 * SubResult stores the settlement through ReadResult. Fields are read in wire order, so moving a
 * read shifts all that follow it in that packet. Assertions inside Apply fail a test as soon as an
 * event contradicts the view. TileCount adds up what the view holds, so an event that loses or
 * doubles a tile shows as a total other than 108.
 */
using Zendrel.Server.Mahjong;
using static Zendrel.Server.MahjongCommands;

namespace Zendrel.Server.Tests;

/// <summary>
/// The table as the player sees it, built from the table message and kept up to date by every event the way a
/// client would: the player's hand, each seat's hand size, melds, discards and wins, the wall, the last prompt
/// and the result.
/// </summary>
sealed class MahjongTableView
{
    public sealed class SeatView
    {
        public string Name = "";
        public int Coins;
        public int Lacking = Hidden;
        /// <summary>
        /// Kept for all four seats, while Tiles is filled only for the player and for seats that
        /// have won and shown their hand.
        /// </summary>
        public int HandCount;
        public List<int> Tiles = [];
        public List<(int Kind, int Tile, int From)> Melds = [];
        public List<int> Discards = [];
        public bool Won;
        public int WinTile = Hidden;

        /// <summary>
        /// A pung is three tiles and the other kinds are four, so a pung and a kong count as 7.
        /// </summary>
        public int MeldTiles => Melds.Sum(m => m.Kind == (int)MeldKind.Pung ? 3 : 4);
    }

    public readonly SeatView[] Seats = [new(), new(), new(), new()];
    public bool Resumed;
    public int Dealer, Phase, Current, Wall;
    public bool Auto;
    /// <summary>
    /// Not cleared by a discard and not set by the table message, so check that the tile is still
    /// in the hand before using it.
    /// </summary>
    public int LastDrawn = Hidden;
    /// <summary>
    /// Null means no turn is open. A discard, a meld, a win, a new table or the result clears it,
    /// whichever seat the event is about.
    /// </summary>
    public (bool CanWin, List<int> Kongs)? Turn;
    /// <summary>
    /// Outlives draws and discards; whoever answers the offer has to set it to null.
    /// </summary>
    public (int Discarder, int Tile, ClaimOptions Options)? ClaimOffer;
    public (ushort Sub, Refusal Refusal, string Reason)? Refused;
    /// <summary>
    /// Took is false for a further winner on the same discard: that seat wins without receiving the
    /// tile.
    /// </summary>
    public List<(int Seat, int Tile, bool SelfDrawn, int From, bool Took, int Fan, int Points, List<Fan> Fans)> Wins = [];
    public Result? Outcome;
    public List<ushort> Events = [];

    public sealed record Result(bool WallEmptied, List<(int From, int To, int Points, PaymentReason Reason)> Payments,
        int[] Totals, int[] CoinChanges, int[] Coins, List<int>[] Hands);

    public SeatView Me => Seats[PlayerSeat];

    /// <summary>
    /// A count byte followed by that many tile bytes; a count of zero gives an empty list.
    /// </summary>
    static List<int> ReadTiles(PacketBody body) => [.. body.ReadBytes(body.ReadByte()).Select(b => (int)b)];

    public void Apply(ushort sub, PacketBody body)
    {
        // Recorded before decoding, so the log of events also names the one that failed.
        Events.Add(sub);
        switch (sub)
        {
            case SubTable:
                ReadTable(body);
                break;
            case SubLackingChosen:
                foreach (var seat in Seats) seat.Lacking = body.ReadByte();
                break;
            case SubDrawn:
            {
                var seat = Seats[body.ReadByte()];
                var tile = body.ReadByte();
                // Not used by the view, but it has to be read to reach the wall count behind it.
                body.ReadBool();
                // Taken from the message instead of counted down, so TileCount checks the server's
                // figure against the tiles that reached the hands.
                Wall = body.ReadByte();
                seat.HandCount++;
                if (seat == Me)
                {
                    // The player must see its own draw, and a tile drawn by another seat must
                    // arrive as Hidden.
                    Assert.NotEqual(Hidden, tile);
                    Me.Tiles.Add(tile);
                    LastDrawn = tile;
                }
                else Assert.Equal(Hidden, tile);
                break;
            }
            case SubDiscarded:
            {
                var seat = Seats[body.ReadByte()];
                var tile = body.ReadByte();
                seat.HandCount--;
                seat.Discards.Add(tile);
                // Removes one copy only, so a pair loses a single tile; a tile not in the hand
                // fails the test.
                if (seat == Me) Assert.True(Me.Tiles.Remove(tile), $"the player discarded {tile}, not in the hand");
                Turn = null;
                break;
            }
            case SubMeld:
            {
                var at = body.ReadByte();
                var seat = Seats[at];
                var kind = (MeldKind)body.ReadByte();
                var tile = body.ReadByte();
                var from = body.ReadByte();
                // How many tiles leave the hand: a pung or exposed kong gets one more from the
                // discarder, and an added kong lays one onto three already on the table.
                var fromHand = kind switch { MeldKind.Pung => 2, MeldKind.ExposedKong => 3, MeldKind.ConcealedKong => 4, _ => 1 };
                seat.HandCount -= fromHand;
                if (seat == Me) for (var i = 0; i < fromHand; i++) Assert.True(Me.Tiles.Remove(tile));
                // The claimed tile is the newest one in the discarder's pile. For a pung, 2 from
                // the hand and 1 from the pile become 3 in the meld, so the total stays the same.
                if (kind is MeldKind.Pung or MeldKind.ExposedKong) Seats[from].Discards.RemoveAt(Seats[from].Discards.Count - 1);
                if (kind == MeldKind.AddedKong)
                {
                    var pung = seat.Melds.FindIndex(m => m.Kind == (int)MeldKind.Pung && m.Tile == tile);
                    Assert.True(pung >= 0, "an added kong onto a pung laid before");
                    // Replaced in place, so the meld goes from 3 tiles to 4 while the one tile
                    // leaves the hand. The seat that gave the pung's tile is kept, not the one in
                    // this message.
                    seat.Melds[pung] = ((int)kind, tile, seat.Melds[pung].From);
                }
                else seat.Melds.Add(((int)kind, tile, from));
                Turn = null;
                ClaimOffer = null;
                break;
            }
            case SubWon:
            {
                var at = body.ReadByte();
                var tile = body.ReadByte();
                var selfDrawn = body.ReadBool();
                var from = body.ReadByte();
                var took = body.ReadBool();
                var fan = body.ReadByte();
                var points = body.ReadUInt16();
                var fans = body.ReadBytes(body.ReadByte()).Select(b => (Fan)b).ToList();
                var hand = ReadTiles(body);
                var seat = Seats[at];
                // Only the winner that took the tile removes it from the pile; doing so for a
                // second winner would drop an unrelated discard. A self-drawn tile was never in a
                // pile.
                if (!selfDrawn && took) Seats[from].Discards.RemoveAt(Seats[from].Discards.Count - 1);
                seat.Won = true;
                seat.WinTile = tile;
                seat.Tiles = hand;
                // The revealed hand sets the count: a winner that took the discard goes from 13 to
                // 14, one that did not stays at 13.
                seat.HandCount = hand.Count;
                Wins.Add((at, tile, selfDrawn, from, took, fan, points, fans));
                Turn = null;
                ClaimOffer = null;
                break;
            }
            case SubYourTurn:
                Turn = (body.ReadBool(), ReadTiles(body));
                break;
            case SubClaimOptions:
                ClaimOffer = (body.ReadByte(), body.ReadByte(), (ClaimOptions)body.ReadByte());
                break;
            case SubRefused:
                Refused = (body.ReadByte(), (Refusal)body.ReadByte(), body.ReadString());
                break;
            case SubAutoPlay:
                Auto = body.ReadBool();
                break;
            case SubResult:
                ReadResult(body);
                break;
            default:
                Assert.Fail($"unexpected mahjong event {sub}");
                break;
        }
    }

    /// <summary>
    /// Replaces the state of table and seats but leaves Events, Wins, LastDrawn, Refused and
    /// Outcome as they were, so the tests start a new view each time they sit down.
    /// </summary>
    void ReadTable(PacketBody body)
    {
        Resumed = body.ReadBool();
        Assert.Equal(PlayerSeat, body.ReadByte());
        Dealer = body.ReadByte();
        Phase = body.ReadByte();
        Current = body.ReadByte();
        Wall = body.ReadByte();
        Auto = body.ReadBool();
        Assert.Equal(CoinsPerPoint, body.ReadUInt16());
        foreach (var seat in Seats)
        {
            seat.Name = body.ReadString();
            seat.Coins = body.ReadInt32();
            seat.Lacking = body.ReadByte();
            seat.Won = body.ReadBool();
            seat.WinTile = body.ReadByte();
            seat.HandCount = body.ReadByte();
            seat.Tiles = ReadTiles(body);
            seat.Melds = [];
            // The count is read once, then three bytes per meld in the order kind, tile, from.
            for (var n = body.ReadByte(); n > 0; n--) seat.Melds.Add((body.ReadByte(), body.ReadByte(), body.ReadByte()));
            seat.Discards = ReadTiles(body);
        }
        // An open prompt comes as an event of its own after the table, so an older one must not
        // survive.
        Turn = null;
        ClaimOffer = null;
    }

    void ReadResult(PacketBody body)
    {
        var wallEmptied = body.ReadBool();
        var payments = new List<(int, int, int, PaymentReason)>();
        for (var n = body.ReadByte(); n > 0; n--) payments.Add((body.ReadByte(), body.ReadByte(), body.ReadUInt16(), (PaymentReason)body.ReadByte()));
        // One signed 32-bit value per seat, in seat order; signed because a loser's total and coin
        // change are negative.
        int[] Four() => [body.ReadInt32(), body.ReadInt32(), body.ReadInt32(), body.ReadInt32()];
        var totals = Four();
        var changes = Four();
        var coins = Four();
        // Kept in the result only. Seats is left untouched, so a test can compare the hands it
        // followed with those the server reveals.
        var hands = new[] { ReadTiles(body), ReadTiles(body), ReadTiles(body), ReadTiles(body) };
        Outcome = new Result(wallEmptied, payments, totals, changes, coins, hands);
        Turn = null;
        ClaimOffer = null;
    }

    /// <summary>Every tile the view accounts for: hands, melds, discards and the wall; 108 while it is right.</summary>
    public int TileCount() => Wall + Seats.Sum(s => s.HandCount + s.MeldTiles + s.Discards.Count);
}

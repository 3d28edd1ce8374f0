namespace Zendrel.Server.Landlord;

/// <summary>
/// One game of 斗地主 for three seats: the deal, the bidding, the play and the settlement. Every move is checked
/// against the table; a refused move changes nothing and says why.
/// </summary>
public sealed class LandlordTable
{
    public const int Seats = 3;
    public const int HandSize = 17;
    public const int BottomSize = 3;

    readonly Random _random;
    readonly int _baseScore;
    readonly List<byte>[] _hands = [new(HandSize + BottomSize), new(HandSize + BottomSize), new(HandSize + BottomSize)];
    readonly List<byte> _bottom = new(BottomSize);
    readonly List<byte> _played = new(LandlordCards.DeckSize);
    readonly int[] _playsBySeat = new int[Seats];
    int _firstBidder;
    int _passes;

    /// <summary>
    /// Deals from a shuffled deck, or the first time from <paramref name="stackedDeck"/> (all 54 cards: 17 for each
    /// seat in turn, then the three set aside) to replay a known deal.
    /// </summary>
    public LandlordTable(Random random, int baseScore = 1, int firstBidder = 0, IReadOnlyList<byte>? stackedDeck = null)
    {
        if ((uint)firstBidder >= Seats) throw new ArgumentOutOfRangeException(nameof(firstBidder));
        if (stackedDeck is not null && (stackedDeck.Count != LandlordCards.DeckSize || stackedDeck.Distinct().Count() != LandlordCards.DeckSize
            || stackedDeck.Any(card => !LandlordCards.IsCard(card))))
            throw new ArgumentException("a stacked deck holds each of the 54 cards once", nameof(stackedDeck));
        _random = random;
        _baseScore = baseScore;
        _firstBidder = firstBidder;
        Bidding = Deal(stackedDeck);
    }

    public LandlordPhase Phase { get; private set; }

    /// <summary>The seat to bid or play now; -1 once the game is over.</summary>
    public int Turn { get; private set; }

    /// <summary>-1 until the bidding is over.</summary>
    public int Landlord { get; private set; } = -1;

    /// <summary>How many times the cards were dealt (again after all three declined to call).</summary>
    public int Deals { get; private set; }

    public LandlordBidding Bidding { get; private set; }

    /// <summary>The three cards set aside; shown to all once the landlord takes them.</summary>
    public IReadOnlyList<byte> BottomCards => _bottom;

    /// <summary>Every card played so far, in order.</summary>
    public IReadOnlyList<byte> PlayedCards => _played;

    /// <summary>The play to beat; null when the seat to play leads freely.</summary>
    public LandlordPlay? LastPlay { get; private set; }

    public int Bombs { get; private set; }

    /// <summary>The stake's doublings so far: robs and bombs (a spring doubles once more at the end).</summary>
    public int Multiplier => 1 << (Bidding.Robs + Bombs);

    public LandlordSettlement? Result { get; private set; }

    /// <summary>The seat's cards in rank order.</summary>
    public IReadOnlyList<byte> Hand(int seat) => _hands[seat];

    public RankCounts HandCounts(int seat) => RankCounts.Of(_hands[seat]);

    public LandlordOutcome Bid(int seat, bool take)
    {
        if ((uint)seat >= Seats) return LandlordRefusal.UnknownSeat;
        if (Phase != LandlordPhase.Bidding) return Phase == LandlordPhase.Finished ? LandlordRefusal.GameOver : LandlordRefusal.NotBidding;
        if (seat != Turn) return LandlordRefusal.NotYourTurn;

        Bidding.Decide(take);
        if (Bidding.AllDeclined)
        {
            _firstBidder = (_firstBidder + 1) % Seats;
            Bidding = Deal();
        }
        else if (Bidding.IsOver)
        {
            Landlord = Bidding.Candidate;
            _hands[Landlord].AddRange(_bottom);
            _hands[Landlord].Sort();
            Phase = LandlordPhase.Playing;
            Turn = Landlord;
        }
        else
        {
            Turn = Bidding.Turn;
        }
        return LandlordRefusal.None;
    }

    /// <summary>
    /// Plays <paramref name="cards"/> from the seat's hand. <paramref name="kind"/> names the combination meant where
    /// the cards make more than one; without it the table chooses (see <see cref="LandlordShapes.Choose"/>).
    /// </summary>
    public LandlordOutcome Play(int seat, ReadOnlySpan<byte> cards, LandlordKind? kind = null)
    {
        var refusal = CheckPlayTurn(seat);
        if (refusal != LandlordRefusal.None) return refusal;
        if (cards.IsEmpty) return LandlordRefusal.NoCards;

        var hand = _hands[seat];
        var held = 0UL;
        foreach (var card in hand) held |= 1UL << card;
        var seen = 0UL;
        foreach (var card in cards)
        {
            if (!LandlordCards.IsCard(card)) return LandlordRefusal.CardsNotInHand;
            var bit = 1UL << card;
            if ((seen & bit) != 0) return LandlordRefusal.DuplicateCards;
            if ((held & bit) == 0) return LandlordRefusal.CardsNotInHand;
            seen |= bit;
        }

        refusal = LandlordShapes.Choose(RankCounts.Of(cards), LastPlay?.Move, kind, out var move);
        if (refusal != LandlordRefusal.None) return refusal;

        hand.RemoveAll(card => (seen & (1UL << card)) != 0);
        var played = cards.ToArray();
        Array.Sort(played);
        _played.AddRange(played);
        _playsBySeat[seat]++;
        _passes = 0;
        LastPlay = new(seat, move, played);
        if (move.IsBombOrRocket) Bombs++;

        if (hand.Count == 0) Finish(seat);
        else Turn = Next(seat);
        return LandlordRefusal.None;
    }

    /// <summary>不出: only when there is a play to beat; after two passes its player leads freely.</summary>
    public LandlordOutcome Pass(int seat)
    {
        var refusal = CheckPlayTurn(seat);
        if (refusal != LandlordRefusal.None) return refusal;
        if (LastPlay is null) return LandlordRefusal.MustLead;

        Turn = Next(seat);
        if (++_passes == Seats - 1)
        {
            LastPlay = null;
            _passes = 0;
        }
        return LandlordRefusal.None;
    }

    public static int Next(int seat) => (seat + 1) % Seats;

    LandlordRefusal CheckPlayTurn(int seat)
    {
        if ((uint)seat >= Seats) return LandlordRefusal.UnknownSeat;
        if (Phase != LandlordPhase.Playing) return Phase == LandlordPhase.Finished ? LandlordRefusal.GameOver : LandlordRefusal.NotPlaying;
        if (seat != Turn) return LandlordRefusal.NotYourTurn;
        return LandlordRefusal.None;
    }

    void Finish(int winner)
    {
        Result = LandlordSettlement.Settle(winner, Landlord, _playsBySeat, Bidding.Robs, Bombs, _baseScore);
        Phase = LandlordPhase.Finished;
        Turn = -1;
    }

    LandlordBidding Deal(IReadOnlyList<byte>? stackedDeck = null)
    {
        Span<byte> deck = stackalloc byte[LandlordCards.DeckSize];
        for (var i = 0; i < deck.Length; i++) deck[i] = stackedDeck?[i] ?? (byte)i;
        if (stackedDeck is null) _random.Shuffle(deck);
        for (var seat = 0; seat < Seats; seat++)
        {
            _hands[seat].Clear();
            foreach (var card in deck.Slice(seat * HandSize, HandSize)) _hands[seat].Add(card);
            _hands[seat].Sort();
        }
        _bottom.Clear();
        foreach (var card in deck[(Seats * HandSize)..]) _bottom.Add(card);
        _bottom.Sort();
        Deals++;
        Turn = _firstBidder;
        return new LandlordBidding(_firstBidder);
    }
}

namespace Zendrel.Server.Landlord;

/// <summary>
/// The end of a game. The stake is the base score doubled for each rob, each bomb or rocket played and a spring
/// (the landlord went out before either farmer played a card) or reverse spring (the farmers went out while the
/// landlord had played only his first lead). The landlord wins or loses twice the stake, each farmer once.
/// </summary>
public sealed record LandlordSettlement(
    int Winner,
    int Landlord,
    bool LandlordWon,
    bool Spring,
    bool ReverseSpring,
    int Robs,
    int Bombs,
    int Multiplier,
    IReadOnlyList<int> Scores)
{
    public static LandlordSettlement Settle(int winner, int landlord, IReadOnlyList<int> playsBySeat, int robs, int bombs, int baseScore)
    {
        var landlordWon = winner == landlord;
        var farmerPlays = 0;
        for (var seat = 0; seat < LandlordTable.Seats; seat++)
            if (seat != landlord) farmerPlays += playsBySeat[seat];
        var spring = landlordWon && farmerPlays == 0;
        var reverseSpring = !landlordWon && playsBySeat[landlord] == 1;
        var multiplier = 1 << (robs + bombs + (spring || reverseSpring ? 1 : 0));
        var stake = baseScore * multiplier;
        var scores = new int[LandlordTable.Seats];
        for (var seat = 0; seat < LandlordTable.Seats; seat++)
        {
            var share = seat == landlord ? 2 * stake : stake;
            scores[seat] = (seat == landlord) == landlordWon ? share : -share;
        }
        return new(winner, landlord, landlordWon, spring, reverseSpring, robs, bombs, multiplier, scores);
    }
}

namespace Zendrel.Server.Landlord;

/// <summary>The combinations of 斗地主. The numbers go over the game link.</summary>
public enum LandlordKind : byte
{
    Single = 0,
    Pair = 1,
    Triple = 2,
    TripleWithSingle = 3,
    TripleWithPair = 4,
    /// <summary>Five or more consecutive ranks from 3 to A.</summary>
    Straight = 5,
    /// <summary>Three or more consecutive pairs from 3 to A.</summary>
    PairStraight = 6,
    /// <summary>Two or more consecutive triples from 3 to A.</summary>
    Airplane = 7,
    AirplaneWithSingles = 8,
    AirplaneWithPairs = 9,
    FourWithTwoSingles = 10,
    FourWithTwoPairs = 11,
    Bomb = 12,
    Rocket = 13,
}

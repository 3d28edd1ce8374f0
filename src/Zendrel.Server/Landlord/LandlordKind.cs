namespace Zendrel.Server.Landlord;

/// <summary>The combinations of 斗地主.</summary>
public enum LandlordKind : byte
{
    Single,
    Pair,
    Triple,
    TripleWithSingle,
    TripleWithPair,
    /// <summary>Five or more consecutive ranks from 3 to A.</summary>
    Straight,
    /// <summary>Three or more consecutive pairs from 3 to A.</summary>
    PairStraight,
    /// <summary>Two or more consecutive triples from 3 to A.</summary>
    Airplane,
    AirplaneWithSingles,
    AirplaneWithPairs,
    FourWithTwoSingles,
    FourWithTwoPairs,
    Bomb,
    Rocket,
}

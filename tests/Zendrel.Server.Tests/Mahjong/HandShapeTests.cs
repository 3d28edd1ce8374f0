/*
 * Checks what HandShape says about a hand: whether it is complete, how far it is from ready, and
 * which tiles complete it. The first three tests use hands written as text with known answers. The
 * last one deals random hands and holds the answers against each other, so a mistake in one shows
 * up as a disagreement.
 */
using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

public class HandShapeTests
{
    /// <summary>
    /// A laid meld stands for three tiles, so a full hand has 14 - 3 × melds left. Seven pairs
    /// allows no meld and takes four of a kind as two pairs, as the 1111m row shows.
    /// </summary>
    [Theory]
    // hand, melds, standard win, seven pairs, all pungs
    [InlineData("123m 456m 789m 123s 55p", 0, true, false, false)]
    [InlineData("111m 222m 333m 444s 55p", 0, true, false, true)]
    [InlineData("112233m 445566s 77p", 0, true, true, false)]
    [InlineData("11m 33m 55m 77m 99s 22p 44p", 0, false, true, false)]
    [InlineData("1111m 33m 55m 77m 99s 22p", 0, false, true, false)]
    [InlineData("111m 234m 456s 788s 9p", 0, false, false, false)]
    [InlineData("123m 456m 55p", 2, true, false, false)]
    [InlineData("111m 55p", 3, true, false, true)]
    [InlineData("55p", 4, true, false, true)]
    [InlineData("11m 33m 55m 77m 99s 22p 44p", 1, false, false, false)]
    [InlineData("12m 456m 789m 123s 55p", 0, false, false, false)]
    [InlineData("1112345678999m", 0, false, false, false)]
    [InlineData("11123456789999m", 0, true, false, false)]
    public void Complete_hands_are_recognised(string hand, int melds, bool standard, bool sevenPairs, bool allPungs)
    {
        var counts = TileText.Counts(hand);

        Assert.Equal((standard, sevenPairs, allPungs, standard || sevenPairs),
            (HandShape.IsStandardWin(counts, melds), HandShape.IsSevenPairs(counts, melds), HandShape.IsAllPungs(counts, melds), HandShape.IsWinning(counts, melds)));
    }

    /// <summary>
    /// -1 is complete and 0 is ready. The hand 147m 258s 369p 1m 5s 9p 3m holds three pairs (1m,
    /// 5s, 9p), so seven pairs is four tiles from complete and three from ready.
    /// </summary>
    [Theory]
    [InlineData("123m 456m 789m 123s 55p", 0, -1)]
    [InlineData("123m 456m 789m 123s 5p", 0, 0)]
    [InlineData("123m 456m 789m 12s 55p", 0, 0)]
    [InlineData("11m 33m 55m 77m 99s 22p 4p", 0, 0)]
    [InlineData("11m 33m 55m 77m 99s 2p 4p 6p", 0, 1)]
    [InlineData("147m 258s 369p 1m 5s 9p 3m", 0, 3)]
    [InlineData("123m 5p", 3, 0)]
    [InlineData("13m 5p 7p", 3, 1)]
    public void Distance_to_ready(string hand, int melds, int shanten)
    {
        Assert.Equal(shanten, HandShape.Shanten(TileText.Counts(hand), melds));
    }

    [Theory]
    [InlineData("1112345678999m", "", "123456789m")]
    [InlineData("123m 456m 789m 123s 5p", "", "5p")]
    [InlineData("123m 456m 789m 55s 66p", "", "5s 6p")]
    [InlineData("11m 33m 55m 77m 99s 22p 4p", "", "4p")]
    [InlineData("123m 456m 789m 5p", "5p", "")]
    [InlineData("123m 456m 789m 5p", "6p", "5p")]
    [InlineData("1111m 2m 456s 789s 55p", "", "3m")]
    public void Waits_leave_out_a_kind_whose_four_copies_are_held(string hand, string pungs, string waits)
    {
        var counts = TileText.Counts(hand);
        var held = (int[])counts.Clone();
        // Only the copy takes in the pungs, since counts must stay the concealed tiles. With 5p in
        // hand and a pung of 5p, held reaches 4 and the wait on 5p goes away.
        foreach (var tile in TileText.Parse(pungs)) held[tile.Index] += 3;

        Assert.Equal(TileText.Parse(waits), HandShape.Waits(counts, TileText.Parse(pungs).Count, held));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_distance_agrees_with_completion_and_waits_on_dealt_hands(int melds)
    {
        var random = new Random(5 + melds);
        var size = 13 - 3 * melds;
        // With nothing marked as held, Waits drops no kind for being used up. Shanten is given no
        // such counts, so the two could otherwise differ.
        var unlimited = Enumerable.Repeat(0, Tile.Kinds).ToArray();
        for (var hand = 0; hand < 3000; hand++)
        {
            var tiles = Enumerable.Range(0, Tile.SetSize).Select(i => i / Tile.CopiesPerKind).ToArray();
            random.Shuffle(tiles);
            // Hands drawn from one or two suits, so that ready and complete ones are frequent.
            var counts = new int[Tile.Kinds];
            // Even hands use kinds 0 to 8, odd ones 0 to 17. The extra tile makes a hand that can
            // be complete; taking one out below leaves a hand that can wait.
            foreach (var kind in tiles.Where(k => k / 9 <= hand % 2).Take(size + 1)) counts[kind]++;

            Assert.Equal(HandShape.IsWinning(counts, melds), HandShape.Shanten(counts, melds) == -1);
            var kindOut = Array.FindIndex(counts, c => c > 0);
            counts[kindOut]--;
            Assert.Equal(HandShape.Waits(counts, melds, unlimited).Count > 0, HandShape.Shanten(counts, melds) == 0);
        }
    }
}

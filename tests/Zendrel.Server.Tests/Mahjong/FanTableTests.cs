/*
 * Checks which fans FanTable finds in a complete hand, in what order it lists them and what they
 * are worth. A row gives concealed tiles and kong tiles as text, and TileText turns both into
 * arguments for Evaluate.
 */
using Zendrel.Server.Mahjong;

namespace Zendrel.Server.Tests.Mahjong;

public class FanTableTests
{
    [Theory]
    [InlineData("123m 456m 789m 123s 55s", "", false, "平胡", 1)]
    [InlineData("111m 222m 333s 444s 55p", "", false, "对对胡", 2)]
    [InlineData("11m 33m 55m 77m 99s 22s 44s", "", false, "七对", 4)]
    [InlineData("123m 456m 789m 123m 55m", "", false, "平胡 清一色", 4)]
    [InlineData("11m 33m 55m 77m 99m 22m 44m", "", false, "七对 清一色", 16)]
    [InlineData("1111m 33m 55m 77m 99s 22s", "", false, "七对 根", 8)]
    [InlineData("111m 333m 555m 99m", "7m", false, "对对胡 清一色 根", 16)]
    [InlineData("234m 456m 55m 789m", "1m", false, "平胡 清一色 根", 8)]
    [InlineData("123m 456m 789s 55s", "2s", true, "平胡 根 杠上开花", 4)]
    [InlineData("111m 333m 555s 777s 99s", "", false, "对对胡", 2)]
    [InlineData("1111m 33m 55m 77m 99m 22m", "", true, "七对 清一色 根 杠上开花", 16)]
    public void Hands_are_worth_their_fan(string concealed, string kongs, bool kongReplacement, string fans, int points)
    {
        // One tile stands for a whole kong, so a kong leaves three fewer concealed tiles: 11
        // beside the 7m.
        var melds = TileText.Parse(kongs).Select(t => new Meld(MeldKind.ConcealedKong, t, 0)).ToList();

        var value = FanTable.Evaluate(TileText.Counts(concealed), melds, kongReplacement);

        Assert.Equal(fans, string.Join(' ', value.Fans.Select(FanTable.NameOf)));
        // Fans multiply up to 16: 对对胡 清一色 根 is 2 × 4 × 2 = 16, and 七对 清一色 根 杠上开花 stays at 16 where
        // the product is 64.
        Assert.Equal(points, value.Points);
    }

    [Fact]
    public void An_incomplete_hand_has_no_value()
    {
        Assert.Throws<ArgumentException>(() => FanTable.Evaluate(TileText.Counts("123m 456m 789m 123s 5p 7p"), [], false));
    }
}

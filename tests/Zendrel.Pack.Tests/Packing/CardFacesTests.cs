/*
 * Compares the committed card sheet and atlas byte by byte with freshly drawn ones, and checks the
 * painted cards by counting their coloured pixels. A change to the drawing code therefore fails
 * the first test until the committed files are drawn again. The second test works on the painted
 * pixels directly and needs no files.
 */
namespace Zendrel.Pack.Tests;

/// <summary>The playing cards drawn by `cards`: the sheet committed with 斗地主 is the one the command draws.</summary>
public class CardFacesTests
{
    static readonly string Assets = Path.Combine(Repository.Root, "content", "games", "Game_3", "assets");

    [Fact]
    public void The_committed_sheet_and_atlas_are_what_the_cards_command_draws()
    {
        var drawn = Directory.CreateTempSubdirectory("zendrel-cards-").FullName;
        try
        {
            CardFaces.Write(drawn);
            foreach (var file in new[] { CardFaces.SheetPath, CardFaces.AtlasName + ".atlas.json" })
                Assert.True(File.ReadAllBytes(Path.Combine(drawn, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Assets, file))),
                    $"{file} differs from what `dotnet run --project src/Zendrel.Pack -- cards content/games/Game_3/assets` draws: run it and commit the result");
        }
        finally
        {
            Directory.Delete(drawn, recursive: true);
        }
    }

    /// <summary>
    /// Takes four bytes per pixel, with alpha last, and skips pixels that are not fully opaque.
    /// Blended shades between the ranges count as no ink.
    /// </summary>
    static (int Red, int Dark, int Gold) Inks(byte[] card)
    {
        var (red, dark, gold) = (0, 0, 0);
        for (var i = 0; i < card.Length; i += 4)
        {
            if (card[i + 3] < 255) continue;
            var (r, g, b) = (card[i], card[i + 1], card[i + 2]);
            if (r > 180 && g < 60 && b < 80) red++;
            else if (r < 60 && g < 60 && b < 70) dark++;
            else if (r > 190 && g is > 140 and < 200 && b < 100) gold++;
        }
        return (red, dark, gold);
    }

    [Fact]
    public void Hearts_and_diamonds_are_red_spades_and_clubs_black_and_every_card_differs()
    {
        var cards = Enumerable.Range(0, CardFaceArt.Cards + 1).Select(CardFaceArt.Paint).ToArray();

        for (var card = 0; card < 52; card++)
        {
            var (red, dark, _) = Inks(cards[card]);
            // The low two bits of the index choose the suit: card 5 gives 1 and is red, card 6
            // gives 2 and is black.
            var redSuit = (card & 3) is 1 or 3;
            Assert.True(redSuit ? red > 800 && dark == 0 : dark > 800 && red == 0, $"card {card}: {red} red, {dark} dark pixels");
        }
        var small = Inks(cards[52]);
        var big = Inks(cards[53]);
        Assert.True(small.Dark > 300 && small.Red == 0, "小王 is drawn in black");
        Assert.True(big.Red > 300 && big.Gold > 300, "大王 is drawn in red and gold");
        // Arrays compare by reference and would all count as different; as Base64 text they
        // compare by content.
        Assert.Equal(cards.Length, cards.Select(Convert.ToBase64String).Distinct().Count());
        Assert.All(cards, c => Assert.Equal(0, c[3]));
    }
}

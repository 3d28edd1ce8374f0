/*
 * Draws the card pictures into a temporary folder and compares them with the committed ones, names
 * first and then bytes. The temporary folder is deleted even when an assertion fails.
 */
namespace Zendrel.Pack.Tests;

/// <summary>The card pictures committed with 翻牌比大小 are the ones `card-pictures` draws.</summary>
public class CardPicturesTests
{
    static readonly string Assets = Path.Combine(Repository.Root, "content", "games", "Game_2", "assets");

    [Fact]
    public void The_committed_pictures_are_what_the_card_pictures_command_draws()
    {
        var drawn = Directory.CreateTempSubdirectory("zendrel-card-pictures-").FullName;
        try
        {
            CardPictures.Write(drawn);
            var files = Directory.GetFiles(Path.Combine(drawn, CardPictures.Folder)).Select(Path.GetFileName).Order().ToList();
            var committed = Directory.GetFiles(Path.Combine(Assets, CardPictures.Folder)).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(CardPictures.Faces + 4, files.Count);
            // Both name lists are sorted, so this fails on a missing or surplus committed picture;
            // the byte loop below can then open each name in both folders.
            Assert.Equal(files, committed);
            foreach (var file in files)
                Assert.True(File.ReadAllBytes(Path.Combine(drawn, CardPictures.Folder, file!)).AsSpan()
                        .SequenceEqual(File.ReadAllBytes(Path.Combine(Assets, CardPictures.Folder, file!))),
                    $"{file} differs from what `dotnet run --project src/Zendrel.Pack -- card-pictures content/games/Game_2/assets` draws: run it and commit the result");
        }
        finally
        {
            Directory.Delete(drawn, recursive: true);
        }
    }
}

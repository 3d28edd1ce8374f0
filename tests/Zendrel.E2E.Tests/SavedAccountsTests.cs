/*
 * Signs two accounts in during one player session, ends it, and opens a second session on the same
 * data folder to see what was kept. The sign-in panel must then list both accounts in sign-in
 * order, each with a drawn avatar, and no third row. Finally every file under the data folder is
 * read as text to prove that neither password was stored in plain form.
 */
using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.E2E.Tests;

/// <summary>Accounts signed in on this machine are offered again, with their avatars, after the player starts anew.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class SavedAccountsTests
{
    static void SignIn(InProcessPlayer player, string account, string password)
    {
        var signIn = player.Panel("SignIn");
        UiProbe.Child(signIn, "Card/Account").GetComponent<UIInput>()!.Value = account;
        UiProbe.Child(signIn, "Card/Password").GetComponent<UIInput>()!.Value = password;
        player.Click(signIn, "Card/Button_Login");
        var hall = player.Panel("Hall");
        // Waiting for the name, not just the panel, matters for the second sign-in, when a hall
        // may still carry the previous account's name.
        player.StepUntil(() => UiProbe.Text(hall, "TopBar/Label_Name") == account, $"the hall signed in as {account}");
    }

    [Fact]
    public void Two_accounts_signed_in_are_offered_with_their_avatars_after_a_restart()
    {
        using var data = new TempFolder();
        var folder = data.File("data");
        using (var first = InProcessPlayer.Open(InProcessPlayer.HasDisplay, dataFolder: folder))
        {
            SignIn(first, "小明", "pw-ming");
            Util.CallMethod("HallManager", "SignOut");
            SignIn(first, "alice", "pw-alice");
        }

        using var again = InProcessPlayer.Open(InProcessPlayer.HasDisplay, dataFolder: folder);
        var signIn = again.Panel("SignIn");
        UITexture Avatar(int row) => UiProbe.Child(signIn, $"Saved/Row_{row}/Avatar").GetComponent<UITexture>()!;
        // The avatar textures may arrive some frames after the rows, so the screenshot has to wait
        // for both.
        again.StepUntil(() => Avatar(1).MainTexture != null && Avatar(2).MainTexture != null, "both avatars shown");
        var shot = again.Screenshot("player-saved-accounts");

        Assert.Equal("小明", UiProbe.Text(signIn, "Saved/Row_1/Label_Name"));
        Assert.Equal("alice", UiProbe.Text(signIn, "Saved/Row_2/Label_Name"));
        Assert.False(UiProbe.Child(signIn, "Saved/Row_3").ActiveSelf);
        foreach (var row in new[] { 1, 2 })
        {
            var centre = again.Root.DesignPosition(Avatar(row).Transform);
            // A drawn face: skin, hair and background of several colours, not the row's flat dark fill.
            var colours = new HashSet<(int, int, int)>();
            // The predicate is used to collect colours and the returned count is ignored. Dividing
            // by 32 leaves 8 levels per channel, so 200 and 210 both become 6 and slight shading
            // does not pass as a new colour.
            ScreenPixels.Count(again.Root, shot, centre, new Vector2(40, 40), c => colours.Add((c.R / 32, c.G / 32, c.B / 32)));
            Assert.True(colours.Count >= 4, $"row {row}'s avatar is drawn ({colours.Count} colours)");
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("pw-ming", text);
            Assert.DoesNotContain("pw-alice", text);
        }
    }
}

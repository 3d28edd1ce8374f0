/*
 * Plays the landlord game through its panel and interrupts it, by a closed connection or by
 * leaving, to check that the server's state comes back. The constructor signs in, opens the third
 * tile and enters room 1. BidUntilPlaying and PlayHint move the game on, and Picture turns the
 * visible table into text. A test takes a picture, interrupts, waits for a new "table rebuilt" log
 * line and compares a second picture. Waits compare log counts taken before the action, since
 * older lines stay in the log.
 */
using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Server;

namespace Zendrel.Client.Tests;

/// <summary>斗地主 from the hall's tile on the headless display: a link that drops mid-game comes back with the table
/// rebuilt as the server kept it, and play goes on.</summary>
public sealed class LandlordTableTests : IDisposable
{
    /// <summary>
    /// Bounds the bidding and playing loops, so a game that makes no progress fails the test
    /// instead of running on.
    /// </summary>
    const int MostMoves = 40;

    readonly DemoHall hall = new(drawFrames: false);
    /// <summary>
    /// Not readonly: reopening the table creates a new panel, and the helpers read this field.
    /// </summary>
    SceneObject panel;

    public LandlordTableTests()
    {
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        // The stepped frames outrun the servers' real time: no heartbeat watch, a closed socket is still found.
        NetGServer.Instance!.mIsOpenHeartCheck = false;
        hall.Click(hall.Panel("Hall"), "Games/Game_3");
        hall.EnterRoom(1);
        panel = hall.Panel("LandlordTable");
    }

    public void Dispose() => hall.Dispose();

    /// <summary>
    /// Also false when a parent is hidden, so a button strip counts only when it is really on view.
    /// </summary>
    bool Shown(string path) => UiProbe.Child(panel, path).ActiveInHierarchy;

    bool PlayersTurnToBid => Shown("Actions/Bid");

    bool PlayersTurnToPlay => Shown("Actions/Play");

    /// <summary>
    /// Evaluated anew on each use. The row has 20 fixed slots, enough for 17 dealt cards and the
    /// landlord's three; unused slots are inactive and left out. Without a row the hand is empty.
    /// </summary>
    IEnumerable<SceneObject> HandCards => panel.Transform.Find("HandArea/Hand") is { } row
        ? Enumerable.Range(0, 20).Select(i => row.Find("Card" + i)!.SceneObject).Where(c => c.ActiveSelf)
        : [];

    static string SpriteOf(SceneObject card) => card.GetComponent<UISprite>()!.SpriteName;

    int Hints => hall.Host.Lines(LogKind.Info).Count(l => l.StartsWith("Game_3 hint: ", StringComparison.Ordinal));

    int RebuiltCount => hall.Host.Lines(LogKind.Info).Count(l => l == "Game_3 table rebuilt");

    /// <summary>Bids to take the landlord's cards while asked, until the player's turn to play.</summary>
    void BidUntilPlaying()
    {
        for (var moves = 0; moves < MostMoves && !PlayersTurnToPlay; moves++)
        {
            // The others' bids may end the bidding, so either turn is accepted here.
            hall.Until(() => PlayersTurnToBid || PlayersTurnToPlay, "the player's turn");
            if (PlayersTurnToBid)
            {
                hall.Click(panel, "Actions/Bid/Button_Take");
                // Waiting for the buttons to go keeps the loop from answering the same bid twice.
                hall.Until(() => !PlayersTurnToBid, "the bid taken");
            }
        }
        hall.Until(() => PlayersTurnToPlay, "the player's turn to play");
    }

    /// <summary>Plays what the hint offers, or passes when nothing beats the table; then waits for the player's next turn.</summary>
    void PlayHint()
    {
        var before = HandCards.Count();
        var hints = Hints;
        hall.Click(panel, "Actions/Play/Button_Hint");
        // The log line tells that the hint was worked out even when it raises no card, which the
        // hand alone could not show.
        hall.Until(() => Hints > hints, "the hint");
        // A hint lifts the cards it offers, so a card above 12 means there is something to play;
        // none lifted means a pass.
        var played = HandCards.Any(c => c.Transform.LocalPosition.Y > 12);
        hall.Click(panel, played ? "Actions/Play/Button_Play" : "Actions/Play/Button_Pass");
        // The player's own turn must end first, or the next wait would be met at once by the turn
        // just played.
        hall.Until(() => !PlayersTurnToPlay, "the move taken");
        hall.Until(() => PlayersTurnToPlay || Shown("Result"), "the player's next turn");
        // A play must shrink the hand, unless the game ended with it and the result is showing.
        if (played) Assert.True(HandCards.Count() < before || Shown("Result"));
    }

    /// <summary>What the table shows: the hand, each seat's plate and place, the cards set aside, the multiplier, the status.</summary>
    string Picture()
    {
        var lines = new List<string> { "hand: " + string.Join(' ', HandCards.Select(SpriteOf)) };
        // Seat 0 is the player, whose cards are listed above, so only the other two have a card
        // count. What a seat said is read only while shown, since a hidden label may hold old
        // text.
        for (var seat = 0; seat < 3; seat++)
        {
            var plate = "Seat_" + seat;
            var place = UiProbe.Child(panel, "Played_" + seat);
            lines.Add(string.Join(" | ",
                UiProbe.Text(panel, plate + "/Label_Coins"), UiProbe.Text(panel, plate + "/Label_Role"), Shown(plate + "/Mark"), Shown(plate + "/Turn"),
                seat == 0 ? "" : UiProbe.Text(panel, plate + "/Cards/Label_Count"),
                Shown("Played_" + seat + "/Label_Say") ? UiProbe.Text(place, "Label_Say") : "",
                string.Join(' ', place.Transform.Find("Cards")!.Children.Select(c => c.SceneObject.Name))));
        }
        lines.Add("bottom: " + string.Join(' ', Enumerable.Range(0, 3).Select(i => SpriteOf(UiProbe.Child(panel, "TopBar/Bottom/Card_" + i)))));
        lines.Add(UiProbe.Text(panel, "TopBar/Label_Multiple") + " | " + UiProbe.Text(panel, "Label_Status"));
        // Part of the picture because whether passing is allowed depends on the cards on the table
        // and must be restored too.
        lines.Add("pass enabled: " + UiProbe.Child(panel, "Actions/Play/Button_Pass").GetComponent<UIButton>()!.IsEnabled);
        return string.Join('\n', lines);
    }

    void DropTheLink()
    {
        // Counted before the close, so only a rebuild caused by this drop ends the wait.
        var rebuilds = RebuiltCount;
        hall.Servers.Game.Connections.Single(c => c.User is not null).Close();
        hall.Until(() => RebuiltCount > rebuilds, "the table rebuilt");
        hall.Host.Step(10);
    }

    [Fact]
    public void A_link_dropped_while_playing_comes_back_with_the_same_table_and_play_goes_on()
    {
        BidUntilPlaying();
        PlayHint();
        PlayHint();
        // The game must still be running, or the drop would not fall in the middle of play.
        Assert.False(Shown("Result"));
        var before = Picture();

        DropTheLink();
        var after = Picture();

        Assert.Equal(before, after);
        Assert.Contains("G检测断网", hall.Host.Lines(LogKind.Error));
        Assert.True(PlayersTurnToPlay);
        for (var moves = 0; moves < MostMoves && !Shown("Result"); moves++) PlayHint();
        hall.Until(() => Shown("Result"), "the result");
        var balance = hall.Servers.Game.Coins.Balance(hall.Servers.Game.Connections.Single(c => c.User is not null).User!.UserId);
        // The commas go first and a leading sign is allowed, so "-1,200" becomes -1200.
        var won = int.Parse(UiProbe.Text(panel, "Result/Row_0/Label_Score").Replace(",", "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // A new guest begins with StartCoins, so the server's balance must differ from it by
        // exactly the score shown.
        Assert.Equal(CoinAccounts.StartCoins + won, balance);
        Assert.Equal(balance.ToString("N0", CultureInfo.InvariantCulture), UiProbe.Text(panel, "Result/Row_0/Label_Coins"));
    }

    [Fact]
    public void A_link_dropped_while_bidding_comes_back_to_the_same_bid()
    {
        hall.Until(() => PlayersTurnToBid, "the player's turn to bid");
        // Picture leaves out the bid buttons, so the text of the offered bid is added to notice a
        // changed bid.
        var before = Picture() + "\n" + UiProbe.Text(panel, "Actions/Bid/Button_Take/Text");

        DropTheLink();

        Assert.Equal(before, Picture() + "\n" + UiProbe.Text(panel, "Actions/Bid/Button_Take/Text"));
        Assert.True(PlayersTurnToBid);
        // Bidding and one move after the return show that the restored table still takes input.
        BidUntilPlaying();
        PlayHint();
    }

    [Fact]
    public void Leaving_mid_game_and_opening_the_table_again_resumes_the_game_instead_of_dealing_anew()
    {
        BidUntilPlaying();
        PlayHint();
        var before = Picture();
        hall.Click(panel, "Button_Back");
        hall.Host.Step(3);
        Assert.Null(hall.Host.Panels.GetPanel("LandlordTable"));

        // Read before the table opens again, since the rebuild may be logged as soon as the room
        // is entered.
        var rebuilds = RebuiltCount;
        hall.Click(hall.Panel("Hall"), "Games/Game_3");
        hall.EnterRoom(1);
        // The first panel is closed; without this the picture would be taken of the old one.
        panel = hall.Panel("LandlordTable");
        hall.Until(() => RebuiltCount > rebuilds, "the table rebuilt");

        Assert.Equal(before, Picture());
        // Still one game at the server, so the equal picture comes from the resumed game and not
        // from a new deal.
        Assert.Equal(1, hall.Servers.Game.LandlordGames);
    }
}

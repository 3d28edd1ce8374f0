/*
 * Plays one card game from guest sign-in back to the hall by pointer input, and compares what the
 * screen shows with the embedded server's own coin balance. The helpers read the table from its
 * scene objects (visible nodes, sprite names, card heights) and turn cards into pointer positions.
 * The test loops over the player's decisions, and three flags record that a bid, a refused play
 * and a swept play took place; the test fails at the end if one is missing.
 */
using System.Globalization;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.E2E.Tests;

/// <summary>A whole game of 斗地主 in the window: bidding, a hand swept with the pointer, refused and accepted plays, the result, the hall's coins.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class LandlordGameTests
{
    /// <summary>
    /// Bounds the loop over the player's decisions, so a game that never settles ends in the wait
    /// for the result, which times out with the log.
    /// </summary>
    const int MostTurns = 60;
    static readonly Color Grey = Color.FromFloats(0.6f, 0.6f, 0.6f, 1);

    static bool Shown(SceneObject table, string path) => UiProbe.Child(table, path).ActiveInHierarchy;

    /// <summary>
    /// Reads the 20 card slots in index order and keeps the active ones, so the count is the size
    /// of the hand and neighbours in the list are neighbours on screen. Call it again after a play,
    /// since the list is a snapshot.
    /// </summary>
    static List<SceneObject> HandCards(SceneObject table)
    {
        var row = UiProbe.Child(table, "HandArea/Hand");
        return [.. Enumerable.Range(0, 20).Select(i => UiProbe.Child(row, "Card" + i)).Where(c => c.ActiveSelf)];
    }

    static string SpriteOf(SceneObject card) => card.GetComponent<UISprite>()!.SpriteName;

    /// <summary>
    /// Takes the rank from the sprite's number: four consecutive numbers share a rank, so card_0 to
    /// card_3 give 0 and card_51 gives 12. From 52 on each number is a rank of its own (52 gives
    /// 13, 53 gives 14), so those two never count as a pair.
    /// </summary>
    static int RankOf(SceneObject card)
    {
        var number = int.Parse(SpriteOf(card)["card_".Length..], CultureInfo.InvariantCulture);
        return number < 52 ? number / 4 : number - 39;
    }

    /// <summary>
    /// A selected card is told by its height in the row, as its slot stays the same object whether
    /// it is chosen or not.
    /// </summary>
    static bool Raised(SceneObject card) => card.Transform.LocalPosition.Y > 12;

    /// <summary>Points at the strip of the card that the next card leaves in sight.</summary>
    static void PointAt(InProcessPlayer player, SceneObject card, float dx = -40)
    {
        // The offset is in design units and is applied before the conversion to screen pixels, so
        // it hits the same spot of the card at another window size.
        var design = player.Root.DesignPosition(card.Transform) + new Vector2(dx, 20);
        player.Input.MoveMouse(player.Root.ToScreen(design, Screen.Width, Screen.Height));
        player.Step();
    }

    /// <summary>Presses on the first card, slides across to the last one with the button held, a frame a card.</summary>
    static void SweepHeld(InProcessPlayer player, IReadOnlyList<SceneObject> cards, int from, int to)
    {
        PointAt(player, cards[from]);
        player.Input.PressMouse();
        player.Step();
        // A second move on the first card, 15 units further right, makes the pointer travel with
        // the button down before it leaves that card. The button is still held on return, so the
        // caller can look at the sweep in progress and must then call Release.
        PointAt(player, cards[from], -25);
        for (var i = from + 1; i <= to; i++) PointAt(player, cards[i]);
    }

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as a change of its own. A tap
    /// toggles the card: the test taps a card once to raise it and again to lower it.
    /// </summary>
    static void Tap(InProcessPlayer player, SceneObject card)
    {
        PointAt(player, card);
        player.Input.PressMouse();
        player.Step();
        player.Input.ReleaseMouse();
        player.Step();
    }

    static void Release(InProcessPlayer player)
    {
        player.Input.ReleaseMouse();
        player.Step(2);
    }

    [SkippableFact]
    public void A_whole_game_is_bid_swept_played_and_settled_into_the_halls_coins()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var servers = player.StartedPlatform().Servers.Tcp;
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        // The stepped frames outrun the servers' real time when frames come fast: no watch for a silent link.
        NetGServer.Instance!.mIsOpenHeartCheck = false;
        player.Click(hall, "Games/Game_3");
        player.EnterRoom(1);
        var table = player.Panel("LandlordTable");
        // Single also checks that the game server has exactly one connection; the user is kept
        // here for the balance lookup after the game.
        var user = servers.Game.Connections.Single().User!;

        bool swept = false, refused = false, bid = false;
        for (var turn = 0; turn < MostTurns && !Shown(table, "Result"); turn++)
        {
            // Other seats move in between, so frames run until the player has something to decide
            // or the game is over.
            player.StepUntil(() => Shown(table, "Result") || Shown(table, "Actions/Bid") || Shown(table, "Actions/Play"), "the player's turn or the result");
            if (Shown(table, "Actions/Bid"))
            {
                Assert.Equal(17, HandCards(table).Count);
                player.Click(table, "Actions/Bid/Button_Take");
                bid = true;
            }
            else if (Shown(table, "Actions/Play"))
            {
                var cards = HandCards(table);
                // A disabled pass button means the player opens the round and may play any
                // combination, which both scripted plays below depend on.
                var leading = UiProbe.Child(table, "Actions/Play/Button_Pass").GetComponent<UIButton>()!.IsEnabled == false;
                // Finds the first two neighbours of equal rank, or -1 if there are none; ranks 3,
                // 5, 5, 9 give 1. A hand of one card gives an empty range and so -1 too.
                var pair = Enumerable.Range(0, cards.Count - 1).FirstOrDefault(i => RankOf(cards[i]) == RankOf(cards[i + 1]), -1);
                if (leading && !refused && RankOf(cards[0]) != RankOf(cards[^1]) && cards.Count > 2)
                {
                    // Two cards that make no combination: the server says why, and nothing changes.
                    Tap(player, cards[0]);
                    Tap(player, cards[^1]);
                    player.Click(table, "Actions/Play/Button_Play");
                    player.StepUntil(() => Shown(table, "Tip") && UiProbe.Text(table, "Tip/Label_Tip") == "不是合法的牌型", "the refusal's reason shown");
                    Assert.Equal(cards.Count, HandCards(table).Count);
                    // The refused cards are still raised and would go along with the next play, so
                    // a second tap lowers both.
                    Tap(player, cards[0]);
                    Tap(player, cards[^1]);
                    Assert.DoesNotContain(cards, Raised);
                    refused = true;
                    // Gives the turn back, since the refusal left the player with the same
                    // decision. The flag set above lets this happen only once, so the loop stays
                    // bounded.
                    turn--;
                    continue;
                }
                if (leading && !swept && pair >= 0)
                {
                    // Extends the pair to the whole run of that rank: with three equal cards from
                    // index 4, end becomes 6 and the hand must shrink by 6 - 4 + 1 = 3.
                    var end = pair + 1;
                    while (end + 1 < cards.Count && RankOf(cards[end + 1]) == RankOf(cards[pair])) end++;
                    SweepHeld(player, cards, pair, end);
                    // ToArray reads the colours now, while the button is down; a lazy query would
                    // run in the assertion, after the release.
                    var greyed = cards.Select(c => c.GetComponent<UISprite>()!.Color == Grey).ToArray();
                    player.Screenshot("landlord-hand-sweep");
                    Release(player);
                    Assert.Equal(Enumerable.Range(0, cards.Count).Select(i => i >= pair && i <= end), greyed);
                    Assert.Equal(Enumerable.Range(0, cards.Count).Select(i => i >= pair && i <= end), cards.Select(Raised));
                    player.Screenshot("landlord-hand-swept");
                    var count = cards.Count;
                    player.Click(table, "Actions/Play/Button_Play");
                    player.StepUntil(() => HandCards(table).Count == count - (end - pair + 1), "the swept cards played");
                    swept = true;
                    continue;
                }
                player.Click(table, "Actions/Play/Button_Hint");
                player.Step(3);
                var before = cards.Count;
                // Raised cards mean the hint found a play; with none raised, passing is the move
                // left.
                if (HandCards(table).Any(Raised)) player.Click(table, "Actions/Play/Button_Play");
                else player.Click(table, "Actions/Play/Button_Pass");
                // A pass leaves the hand as it was, so only the vanished buttons show it. A play
                // may bring the buttons straight back, and then the smaller hand shows it.
                player.StepUntil(() => !Shown(table, "Actions/Play") || HandCards(table).Count < before, "the move taken");
            }
        }
        player.StepUntil(() => Shown(table, "Result"), "the result panel");
        player.Step(3);
        var shot = player.Screenshot("landlord-result");

        Assert.True(bid, "the player was asked to bid");
        Assert.True(refused && swept, $"a refused play ({refused}) and a swept pair played ({swept})");
        var balance = servers.Game.Coins.Balance(user.UserId);
        Assert.Equal(FormatCoins(balance), UiProbe.Text(table, "Result/Row_0/Label_Coins"));
        Assert.Contains(UiProbe.Text(table, "Result/Label_Title"), new[] { "胜 利", "失 败" });
        // Since && binds tighter than ||, a pixel counts if it falls in either of two colour
        // ranges, which leaves room for both titles accepted above.
        Assert.True(player.CountPixels(shot, new(0, 170), new(200, 60), c => c.R > 140 && c.B > 100 || c.R > 200 && c.G > 180) > 200, "the result's title is drawn");

        player.Click(table, "Result/Button_Leave");
        player.StepUntil(() => table.IsDestroyed, "the table closed");
        player.Step(2);
        Assert.Equal(FormatCoins(balance), UiProbe.Text(hall, "TopBar/Coins/Label_Coins"));
        // Makes sure the game moved the coins, as equal texts alone would also pass with an amount
        // that never changed.
        Assert.NotEqual(10_000, balance);
        Assert.DoesNotContain("Game_3: unknown command", player.LogText);
    }

    /// <summary>
    /// Groups thousands whatever the machine's culture: 12345 becomes "12,345" and 0 stays "0".
    /// </summary>
    static string FormatCoins(long coins) => coins.ToString("#,0", CultureInfo.InvariantCulture);
}

using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.E2E.Tests;

/// <summary>翻牌比大小 played in the window from the hall: a card rubbed half open, a page turned half over, a round
/// to its result panel and the coins the server settled shown in the hall afterwards.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class HighCardGameTests
{
    static SceneObject OpenTable(InProcessPlayer player)
    {
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        player.Click(player.Panel("Hall"), "Games/Game_2");
        player.EnterRoom(1);
        return player.Panel("HighCardTable");
    }

    static Vector2 ScreenOf(InProcessPlayer player, Vector2 design) => player.Root.ToScreen(design, Screen.Width, Screen.Height);

    /// <summary>Chooses the reveal, bets 500 and waits for the card dealt.</summary>
    static void Deal(InProcessPlayer player, SceneObject table, string mode, string area)
    {
        player.Click(table, "Modes/" + mode);
        player.Click(table, "Chips/Chip_500");
        player.StepUntil(() => table.Transform.Find(area) is { } dealt && dealt.SceneObject.ActiveInHierarchy, "the card dealt into " + area);
        player.Step(2);
    }

    /// <summary>Presses at <paramref name="from"/> (design units) and drags to <paramref name="to"/> in steps, holding.</summary>
    static void DragHeld(InProcessPlayer player, Vector2 from, Vector2 to, int steps = 12)
    {
        player.Input.MoveMouse(ScreenOf(player, from));
        player.Step();
        player.Input.PressMouse();
        player.Step();
        for (int i = 1; i <= steps; i++)
        {
            player.Input.MoveMouse(ScreenOf(player, Vector2.Lerp(from, to, i / (float)steps)));
            player.Step();
        }
    }

    [SkippableFact]
    public void A_card_rubbed_half_way_curls_its_edge_up_showing_its_face_and_a_full_rub_reveals_it()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var table = OpenTable(player);
        Deal(player, table, "Mode_Rub", "RubArea");
        var flat = player.Screenshot("highcard-rub-flat");
        var rub = UiProbe.Child(table, "RubArea/Card").GetComponent<RubCard>()!;

        // Up from the card's lower part by a third of the screen: the bottom edge rolls up over the card.
        DragHeld(player, new Vector2(0, -180), new Vector2(0, -180 + 0.35f * 720));
        var half = player.Screenshot("highcard-rub-half");

        Assert.Equal(3.5f, rub.m_Material!.GetFloat("_PosZ"), 2);
        Assert.False(rub.m_End);
        var changed = ScreenPixels.Differing(player.Root, flat, half, new Vector2(0, -150), new Vector2(180, 120));
        Assert.True(changed > 2000, $"the rubbed edge moves on screen ({changed} pixels changed)");
        Assert.DoesNotContain("does not compile", player.LogText);

        // On up to the limit: the face shows, then the round is settled and the result panel comes.
        DragHeld(player, new Vector2(0, -180 + 0.35f * 720), new Vector2(0, 300), 8);
        Assert.True(rub.m_End);
        player.Input.ReleaseMouse();
        player.StepUntil(() => UiProbe.Child(table, "ResultPanel").ActiveInHierarchy, "the result panel");
        player.Step(2);
        player.Screenshot("highcard-rub-result");
        Assert.True(UiProbe.Child(table, "PlayerCard").ActiveInHierarchy);
        Assert.False(UiProbe.Child(table, "RubArea").ActiveSelf);
    }

    [SkippableFact]
    public void A_page_peeled_half_over_shows_the_flap_and_the_face_beneath_and_the_coins_settled_reach_the_hall()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var table = OpenTable(player);
        Deal(player, table, "Mode_Page", "PageAreaRound");
        var book = UiProbe.Child(table, "PageAreaRound/BookPanel").GetComponent<Book>()!;
        var before = player.Screenshot("highcard-page-flat");

        // The bottom-right corner of the card dragged half way across it to the left.
        DragHeld(player, new Vector2(80, -205), new Vector2(-20, -160), 10);
        player.Step(20);
        var half = player.Screenshot("highcard-page-half");

        Assert.True(book.pageDragging);
        Assert.Equal(FlipMode.RightToLeft, book.mode);
        Assert.True(book.Right!.SceneObject.ActiveInHierarchy, "the flap shows");
        var changed = ScreenPixels.Differing(player.Root, before, half, new Vector2(40, -150), new Vector2(100, 100));
        Assert.True(changed > 2000, $"the peeled corner uncovers the face ({changed} pixels changed)");

        // Let go past the middle: the page turns, the server settles, the result panel shows.
        player.Input.MoveMouse(ScreenOf(player, new Vector2(-150, -190)));
        player.Step(15);
        player.Input.ReleaseMouse();
        player.StepUntil(() => UiProbe.Child(table, "ResultPanel").ActiveInHierarchy, "the result panel");
        player.Step(2);
        player.Screenshot("highcard-page-result");
        var coins = UiProbe.Text(table, "ResultPanel/Box/Label_Coins");

        player.Click(table, "ResultPanel/Box/Button_Leave");
        player.StepUntil(() => table.IsDestroyed, "the table closed");
        player.Step(2);
        var hall = player.Panel("Hall");
        Assert.Equal("当前金币 " + UiProbe.Text(hall, "TopBar/Coins/Label_Coins"), coins);
        Assert.Equal(GlobalUserItem(player), UiProbe.Text(hall, "TopBar/Coins/Label_Coins"));
        player.Screenshot("highcard-hall-after");
    }

    static string GlobalUserItem(InProcessPlayer player)
    {
        var coins = Convert.ToInt64(LuaManager.Instance!.getLuaState()!.DoString("return GlobalUserItem.coins")![0]);
        return coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void The_automatic_reveal_turns_the_card_by_itself_to_the_result()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var table = OpenTable(player);
        Deal(player, table, "Mode_Auto", "AutoAreaRound");
        var book = UiProbe.Child(table, "AutoAreaRound/BookPanel").GetComponent<Book>()!;

        player.StepUntil(() => book.pageDragging, "the page turning by itself");
        player.Step(15);
        player.Screenshot("highcard-auto-turning");
        player.StepUntil(() => UiProbe.Child(table, "ResultPanel").ActiveInHierarchy, "the result panel");

        Assert.Equal(3, book.currentPage);
        Assert.Contains(UiProbe.Text(table, "ResultPanel/Box/Label_Title"), new[] { "你赢了！", "庄家赢了", "平局" });

        // Another round deals a fresh card into a fresh book.
        player.Click(table, "ResultPanel/Box/Button_Again");
        Assert.False(UiProbe.Child(table, "ResultPanel").ActiveSelf || UiProbe.Child(table, "PlayerCard").ActiveSelf);
        player.Step(2);
        Assert.Null(table.Transform.Find("AutoAreaRound"));
        Deal(player, table, "Mode_Auto", "AutoAreaRound");
        player.StepUntil(() => UiProbe.Child(table, "ResultPanel").ActiveInHierarchy, "the second result panel");
    }
}

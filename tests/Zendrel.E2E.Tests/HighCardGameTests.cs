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
        return player.Panel("HighCardTable");
    }

    static Vector2 ScreenOf(InProcessPlayer player, Vector2 design) => player.Root.ToScreen(design, Screen.Width, Screen.Height);

    /// <summary>Chooses the reveal, bets 500 and waits for the card dealt.</summary>
    static void Deal(InProcessPlayer player, SceneObject table, string mode, string area)
    {
        player.Click(table, "Modes/" + mode);
        player.Click(table, "Chips/Chip_500");
        player.StepUntil(() => UiProbe.Child(table, area).ActiveInHierarchy, "the card dealt into " + area);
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

        // Up from the card's lower part by a fifth of the screen: the bottom edge rolls up.
        DragHeld(player, new Vector2(0, -180), new Vector2(0, -180 + 0.2f * 720));
        var half = player.Screenshot("highcard-rub-half");

        Assert.Equal(2, rub.m_Material!.GetFloat("_PosZ"), 2);
        Assert.False(rub.m_End);
        var changed = ScreenPixels.Differing(player.Root, flat, half, new Vector2(0, -150), new Vector2(180, 120));
        Assert.True(changed > 2000, $"the rubbed edge moves on screen ({changed} pixels changed)");
        Assert.DoesNotContain("does not compile", player.LogText);

        // On up to the limit: the face shows, then the round is settled and the result panel comes.
        DragHeld(player, new Vector2(0, -180 + 0.2f * 720), new Vector2(0, 300), 8);
        Assert.True(rub.m_End);
        player.Input.ReleaseMouse();
        player.StepUntil(() => UiProbe.Child(table, "ResultPanel").ActiveInHierarchy, "the result panel");
        player.Step(2);
        player.Screenshot("highcard-rub-result");
        Assert.True(UiProbe.Child(table, "PlayerCard").ActiveInHierarchy);
        Assert.False(UiProbe.Child(table, "RubArea").ActiveSelf);
    }
}

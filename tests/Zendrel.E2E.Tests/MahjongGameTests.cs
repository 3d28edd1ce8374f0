using System.Diagnostics;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Server;
using Zendrel.Server.Mahjong;

namespace Zendrel.E2E.Tests;

/// <summary>血战麻将 in the window: a guest sits down at the 3D table, picks a lacking suit, discards by clicking tiles, and plays to the settlement.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class MahjongGameTests
{
    /// <summary>Real time the hand may take: the frames run as fast as they draw, the table paces its events by the stepped clock.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>Steps frames without waiting for real time until <paramref name="condition"/> holds.</summary>
    void Until(InProcessPlayer player, Func<bool> condition, string what)
    {
        while (!condition())
        {
            if (_watch.Elapsed > Limit) throw new TimeoutException($"{what}: not within {Limit.TotalSeconds} s; the log:\n{player.LogText}");
            player.Step();
            if (player.Session.Platform is null) Thread.Sleep(1);
        }
    }

    static Transform Hand(SceneObject table) => table.Transform.Find("MJHandManager/HandRows/SelfHandRow")!;

    static int IdOf(Transform tile) => int.Parse(tile.SceneObject.Name["MJ_".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Clicks a tile of the 3D table where the table's camera shows it.</summary>
    static void ClickTile(InProcessPlayer player, Camera camera, Transform tile)
    {
        var screen = camera.WorldToScreenPoint(tile.Position);
        player.Input.MoveMouse(new Vector2(screen.X, screen.Y));
        player.Step();
        player.Input.PressMouse();
        player.Step();
        player.Input.ReleaseMouse();
        player.Step();
    }

    [SkippableFact]
    public void A_guest_sits_down_picks_a_lacking_suit_discards_by_clicking_and_plays_to_the_settlement()
    {
        Skip.IfNot(InProcessPlayer.HasDisplay, "no display");
        using var player = InProcessPlayer.Open(window: true);
        var game = player.StartedPlatform().Servers.Tcp.Game;
        game.NewMahjongTable = () => new MahjongTable(Wall.Shuffled(new Random(2016)), 0);
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        var hall = player.Panel("Hall");
        // The stepped frames outrun the servers' real time when frames come fast: no watch for a silent link.
        NetGServer.Instance!.mIsOpenHeartCheck = false;
        player.Click(hall, "Games/Game_1");
        player.EnterRoom(1);
        var panel = player.Panel("MJGame");
        Until(player, () => SceneObject.Find("MJTable") is not null, "the 3D table built");
        var table = SceneObject.Find("MJTable")!;
        var camera = table.Transform.Find("Camera3D")!.SceneObject.GetComponent<Camera>()!;
        var lacking = UiProbe.Child(panel, "Lacking");
        Until(player, () => lacking.ActiveInHierarchy, "the lacking suit asked for");
        player.Step(10);

        // The suit the hand holds fewest of is the one to play without.
        var ids = Hand(table).Children.Select(IdOf).ToList();
        var suit = Enumerable.Range(0, 3).MinBy(s => ids.Count(id => id / 9 == s));
        player.Click(panel, "Lacking/Choices/" + new[] { "Button_Wan", "Button_Tiao", "Button_Tong" }[suit]);
        Until(player, () => !lacking.ActiveSelf && UiProbe.Text(panel, "Seats/Seat_Right/Lacking/Label_Lacking").StartsWith('缺'), "the lacking suits shown");

        var clicked = 0;
        for (var turn = 0; turn < 5; turn++)
        {
            Until(player, () => OwnTurn(panel) || Offered(panel) || ResultShown(panel), "the player's turn");
            if (ResultShown(panel)) break;
            if (Offered(panel))
            {
                player.Click(panel, "Actions/Button_Guo");
                Until(player, () => !Offered(panel), "the pass taken");
                turn--;
                continue;
            }
            var hand = Hand(table).Children.ToList();
            var tile = hand.FirstOrDefault(t => IdOf(t) / 9 == suit) ?? hand[^1];
            var before = hand.Count;
            ClickTile(player, camera, tile);
            Until(player, () => Hand(table).ChildCount < before, "the clicked tile discarded");
            clicked++;
            if (turn == 4) player.Screenshot("mahjong-table-mid-hand");
        }
        Assert.True(clicked >= 2, "the player discarded by clicking");

        player.Click(panel, "Button_Auto");
        Until(player, () => ResultShown(panel), "the settlement");
        player.Step(10);
        player.Screenshot("mahjong-settlement");
        var coinsAfter = UiProbe.Text(panel, "Seats/Seat_Self/Coins/Label_Coins");

        player.Click(panel, "Result/Button_ResultBack");
        Until(player, () => panel.IsDestroyed && hall.ActiveInHierarchy, "back in the hall");
        player.Step(2);

        var user = game.Connections.Single().User!;
        Assert.Equal(game.Coins.Balance(user.UserId).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), coinsAfter);
        Assert.Equal(coinsAfter, UiProbe.Text(hall, "TopBar/Coins/Label_Coins"));
        Assert.Contains("MJGame table dealt", player.LogText);
        Assert.Contains("MJGame result ", player.LogText);
        Assert.DoesNotContain("MJGame unknown event", player.LogText);
    }

    static bool ResultShown(SceneObject panel) => UiProbe.Child(panel, "Result").ActiveInHierarchy;

    // The hint over the hand shows while the player owes a discard.
    static bool OwnTurn(SceneObject panel) => UiProbe.Child(panel, "TurnHint").ActiveInHierarchy;

    // A claim on another seat's discard is offered: the pass button shows without the turn's hint.
    static bool Offered(SceneObject panel) => !OwnTurn(panel) && UiProbe.Child(panel, "Actions/Button_Guo").ActiveSelf;
}

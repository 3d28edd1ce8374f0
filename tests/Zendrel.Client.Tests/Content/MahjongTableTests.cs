using System.Globalization;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Server;
using Zendrel.Server.Mahjong;

namespace Zendrel.Client.Tests;

/// <summary>血战麻将 from the hall's tile on the headless display: the player's moves by clicks on the 3D table, and a link
/// that drops mid-hand coming back with the table rebuilt as it stood.</summary>
public sealed class MahjongTableTests : IDisposable
{
    readonly DemoHall hall = new(drawFrames: false);
    readonly SceneObject panel;
    readonly SceneObject table;
    readonly Camera camera;

    public MahjongTableTests()
    {
        hall.Servers.Game.NewMahjongTable = () => new MahjongTable(Wall.Shuffled(new Random(7)), 1);
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        // The stepped frames outrun the servers' real time: no heartbeat watch, a closed socket is still found.
        NetGServer.Instance!.mIsOpenHeartCheck = false;
        hall.Click(hall.Panel("Hall"), "Games/Game_1");
        hall.EnterRoom(1);
        hall.Until(() => SceneObject.Find("MJTable") is not null, "the table open");
        panel = hall.Host.Panels.GetPanel("MJGame")!;
        table = SceneObject.Find("MJTable")!;
        camera = table.Transform.Find("Camera3D")!.SceneObject.GetComponent<Camera>()!;
        hall.Until(() => UiProbe.Child(panel, "Lacking").ActiveInHierarchy, "the lacking suit asked for");
    }

    public void Dispose() => hall.Dispose();

    Transform Hand => table.Transform.Find("MJHandManager/HandRows/SelfHandRow")!;

    static int IdOf(Transform tile) => int.Parse(tile.SceneObject.Name["MJ_".Length..], CultureInfo.InvariantCulture);

    bool OwnTurn => UiProbe.Child(panel, "TurnHint").ActiveInHierarchy;

    /// <summary>Steps until the player owes a discard, then long enough for every clip in play to end.</summary>
    void UntilOwnTurnAndStill()
    {
        for (var offers = 0; offers < 10; offers++)
        {
            hall.Until(() => OwnTurn || Offered, "the player's turn");
            if (OwnTurn) break;
            hall.Click(panel, "Actions/Button_Guo");
            hall.Until(() => !Offered, "the pass taken");
        }
        hall.Host.Step(120);
    }

    // A claim on another seat's discard is offered: the pass button shows without the turn's hint.
    bool Offered => !OwnTurn && UiProbe.Child(panel, "Actions/Button_Guo").ActiveSelf;

    void ClickTile(Transform tile)
    {
        var screen = camera.WorldToScreenPoint(tile.Position);
        hall.Input.MoveMouse(new Vector2(screen.X, screen.Y));
        hall.Host.Step();
        hall.Input.PressMouse();
        hall.Host.Step();
        hall.Input.ReleaseMouse();
        hall.Host.Step();
    }

    /// <summary>Discards by a click: a tile of the lacking suit while the hand holds one, else the last.</summary>
    void DiscardByClick(int lacking)
    {
        var tiles = Hand.Children.ToList();
        var before = tiles.Count;
        ClickTile(tiles.FirstOrDefault(t => IdOf(t) / 9 == lacking) ?? tiles[^1]);
        hall.Until(() => Hand.ChildCount < before, "the discard");
    }

    /// <summary>What the table shows: the manager's counters and cursors, and per node the tiles under it with their places.</summary>
    string Picture()
    {
        var m = MJHandManager.Instance!;
        var lines = new List<string>
        {
            string.Join(' ', m.selfOutMjCount, m.rightOutMjCount, m.dmOutMjCount, m.leftOutMjCount),
            string.Join(' ', new[] { m.MyLanPaiLength, m.RightLanPaiLength, m.DmLanPaiLength, m.LeftLanPaiLength, m.JGLanPaiLength }.Select(Round)),
        };
        foreach (var parent in new[] { m.selfOutMjParent, m.rightOutMjParent, m.dmOutMjParent, m.leftOutMjParent, m.MyLanPaiParent, m.RightLanPaiParent, m.DmLanPaiParent, m.LeftLanPaiParent })
            lines.Add(parent!.SceneObject.Name + ": " + string.Join(", ", parent.Children.Select(t => t.SceneObject.Name + "@" + Place(t.Position))));
        for (var view = 1; view <= 4; view++)
            lines.Add(HandRows[view - 1] + ": " + string.Join(", ", table.Transform.Find("MJHandManager/HandRows/" + HandRows[view - 1])!.Children.Select(t => t.SceneObject.Name).Order()));
        return string.Join('\n', lines);
    }

    static readonly string[] HandRows = ["SelfHandRow", "RightHandRow", "LeftHandRow", "DmHandRow"];

    static string Round(float v) => (MathF.Round(v, 2) + 0f).ToString("0.##", CultureInfo.InvariantCulture);

    static string Place(Vector3 p) => "(" + Round(p.X) + " " + Round(p.Y) + " " + Round(p.Z) + ")";

    [Fact]
    public void A_link_dropped_mid_hand_comes_back_with_the_same_table_and_play_goes_on()
    {
        hall.Click(panel, "Lacking/Choices/Button_Wan");
        for (var turn = 0; turn < 4; turn++)
        {
            UntilOwnTurnAndStill();
            DiscardByClick(0);
        }
        UntilOwnTurnAndStill();
        // No hand pushed down yet: a winner's hand is laid again in its row when rebuilt, not where its clip left it.
        Assert.All(new[] { "Self", "Right", "Left", "Opposite" }, seat => Assert.False(UiProbe.Child(panel, "Seats/Seat_" + seat + "/Won").ActiveSelf, seat));
        var before = Picture();
        var rebuilds = hall.Host.Lines(LogKind.Info).Count(l => l == "MJGame table rebuilt");

        hall.Servers.Game.Connections.Single(c => c.User is not null).Close();
        hall.Until(() => hall.Host.Lines(LogKind.Info).Count(l => l == "MJGame table rebuilt") > rebuilds, "the table rebuilt");
        UntilOwnTurnAndStill();
        var after = Picture();

        Assert.Equal(before, after);
        Assert.Contains("G检测断网", hall.Host.Lines(LogKind.Error));
        Assert.False(UiProbe.Child(panel, "Reconnect").ActiveSelf);
        var discards = MJHandManager.Instance!.selfOutMjCount;
        DiscardByClick(0);
        hall.Host.Step(60);
        Assert.Equal(discards + 1, MJHandManager.Instance!.selfOutMjCount);
    }

    int VoicesHeard => hall.Host.Lines(LogKind.Info).Count(l => l.StartsWith("接收语音数据成功", StringComparison.Ordinal));

    [Fact]
    public void Leaving_the_table_leaves_its_voice_table_so_its_voice_no_longer_reaches_the_hall()
    {
        const uint PeerId = 990_001;
        hall.Until(() => hall.Host.Lines(LogKind.Info).Contains("MJVoice voice table 1 joined"), "the voice table joined");
        using var peer = LinkHost.Wait(VoicePeer.JoinAsync(hall.Servers.Game.Port, PeerId, 1));
        peer.SendVoice(PeerId, VoiceTone.Message(seconds: 0.5f));
        hall.Until(() => VoicesHeard == 1, "the voice heard at the table");

        hall.Click(panel, "Button_Back");
        hall.Until(() => hall.Host.Lines(LogKind.Info).Contains("MJVoice voice table left"), "the voice table left");
        peer.SendVoice(PeerId, VoiceTone.Message(seconds: 0.5f));
        Assert.Empty(LinkHost.Wait(peer.SyncAsync()));
        // The server answers the echo after any voice it relayed before it.
        NetGServer.Instance!.SendCMD(DemoCommands.MainLogin, DemoCommands.SubEcho, new ByteBuffer());
        hall.Until(() => hall.Host.Lines(LogKind.Info).Contains("NetGServer echo"), "the echo");

        Assert.Null(hall.Host.Panels.GetPanel("MJGame"));
        Assert.Equal(1, VoicesHeard);
        Assert.Equal(0u, hall.Servers.Game.Connections.Single(c => c.User?.UserId != PeerId && c.User is not null).TableId);
    }

    [Fact]
    public void A_discard_the_table_refuses_is_explained_and_leaves_the_hand_as_it_was()
    {
        hall.Click(panel, "Lacking/Choices/Button_Wan");
        UntilOwnTurnAndStill();
        var tiles = Hand.Children.ToList();
        var wrong = tiles.FirstOrDefault(t => IdOf(t) / 9 != 0 && tiles.Any(o => IdOf(o) / 9 == 0));
        Assert.NotNull(wrong);

        ClickTile(wrong);
        hall.Until(() => UiProbe.Child(panel, "Tip").ActiveInHierarchy, "the refusal's tip");

        Assert.Equal("请先打出定缺花色的牌", UiProbe.Text(panel, "Tip/Label_Tip"));
        Assert.Equal(tiles.Count, Hand.ChildCount);
    }
}

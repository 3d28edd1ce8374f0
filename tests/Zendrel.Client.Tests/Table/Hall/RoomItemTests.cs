/*
 * Tests how a room entry answers a tap and a request to be centred. The constructor starts a
 * script host on a headless display and builds a clipped scroll view of twenty entries; xUnit runs
 * it afresh for each test case, so scroll positions and recorded script calls do not carry over.
 * The tests act through the input device or call the entry directly, step the host's frames, then
 * read script state, log lines and positions within the panel.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>A room entry in a 400 x 300 vertical list: the tap calls the scripts with its room; centring brings it to the
/// middle of the clip, through the list's centring component when there is one.</summary>
public sealed class RoomItemTests : IDisposable
{
    const int Count = 20, Spacing = 60;

    readonly HeadlessBackend _display = new(1280, 720);
    readonly ScriptHost _host;
    readonly UIRoot _root;
    readonly UIPanel _panel;
    readonly SceneObject _list;

    public RoomItemTests()
    {
        _host = new ScriptHost(_display);
        // The script appends a call as "ip:port level", so the joined list reveals both the
        // arguments and how often the entry called.
        _host.Start(moduleCode: """
            HallCtrl = { entered = {} }
            function HallCtrl.EnterGameRoom(ip, port, level)
                HallCtrl.entered[#HallCtrl.entered + 1] = ip .. ':' .. port .. ' ' .. level
            end
            """);
        var rootObject = new SceneObject("UI Root") { Tag = "GuiOne" };
        _root = rootObject.AddComponent<UIRoot>();
        var view = new SceneObject("Rooms");
        view.Transform.SetParent(rootObject.Transform, false);
        view.Transform.LocalPosition = new Vector3(100, 50, 0);
        _panel = view.AddComponent<UIPanel>();
        (_panel.Clipping, _panel.ClipSize, _panel.ClipOffset) = (true, new Vector2(400, 300), new Vector2(0, -20));
        view.AddComponent<UIScrollView>().RestrictWithinPanel = false;
        _list = new SceneObject("Grid");
        _list.Transform.SetParent(view.Transform, false);
        for (int i = 0; i < Count; i++)
        {
            var item = new SceneObject("Room" + i.ToString("D2"));
            item.Transform.SetParent(_list.Transform, false);
            // Entry i starts at y = 100 - 60i: entry 2 at -20, which is the middle of the clip,
            // and entry 12 at -620, far below its lower edge at -170.
            item.Transform.LocalPosition = new Vector3(0, 100 - i * Spacing, 0);
            var widget = item.AddComponent<UISprite>();
            (widget.Width, widget.Height) = (360, 50);
            item.AddComponent<UICollider>();
            var room = item.AddComponent<RoomItem>();
            (room.ip, room.port, room.wServerLevel) = ("127.0.0.1", 9000 + i, i + 1);
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    RoomItem Room(int i) => _list.Transform.Find("Room" + i.ToString("D2"))!.SceneObject.GetComponent<RoomItem>()!;

    /// <summary>
    /// Measured in the panel's space, so the view's own offset of (100, 50) and the root's
    /// placement drop out.
    /// </summary>
    Vector3 InPanel(int i) => _panel.Transform.InverseTransformPoint(Room(i).Transform.Position);

    [Fact]
    public void A_tap_asks_the_scripts_to_enter_the_room_server()
    {
        var input = _host.Client.Engine.Input;
        // Entry 2 already lies at the clip's middle, so the pointer reaches it without scrolling.
        // Move, press and release get a frame each.
        input.MoveMouse(_root.ToScreen(_root.DesignPosition(Room(2).Transform), _display.Width, _display.Height));
        _host.Step();
        input.PressMouse();
        _host.Step();
        input.ReleaseMouse();
        _host.Step();

        var entered = _host.Lua.getLuaState()!.DoString("return table.concat(HallCtrl.entered, ',')")![0];
        Assert.Equal("127.0.0.1:9002 3", entered);
        Assert.Contains("RoomItem.OnClick()", _host.Lines(LogKind.Info));
    }

    [Fact]
    public void Centring_springs_the_list_so_the_item_sits_at_the_middle_of_the_clip_along_the_scroll_axis()
    {
        Room(12).SetItemCenter();
        _host.Step(60);

        // The list has to rise by 600 to bring -620 to -20.
        Assert.Equal(new Vector3(0, -20, 0), InPanel(12), new Vector3EqualityWithin(0.05f));
        Assert.Equal(0, _list.Transform.LocalPosition.X);
        Assert.Contains("RoomItem.SetItemCenter() =>Room12", _host.Lines(LogKind.Info));
    }

    [Fact]
    public void Centring_moves_with_strength_6()
    {
        Room(12).SetItemCenter();

        // Read without a step in between, so the spring must be on the list as soon as the call
        // returns.
        Assert.Equal(6, _list.GetComponent<SpringPosition>()!.Strength);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_centring_component_on_the_list_does_the_centring_only_while_enabled(bool enabled)
    {
        var centring = _list.AddComponent<UICenterOnChild>();
        centring.Enabled = enabled;
        _host.Step();

        Room(7).SetItemCenter();
        _host.Step(60);

        Assert.Equal(enabled ? Room(7).SceneObject : null, centring.CenteredObject);
        // While disabled, the component centres nothing and entry 7 stays at 100 - 420 = -320.
        Assert.Equal(enabled ? -20 : 100 - 7 * Spacing, InPanel(7).Y, 1);
    }

    sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance gives no usable hash, so one shared value keeps equal
        /// vectors from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

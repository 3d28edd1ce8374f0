/*
 * Measures the managed memory that whole frames allocate while a jackpot counts and a long list is
 * dragged. BuildHall lays out the tile and 300 rows, Strokes feeds pointer input one frame at a
 * time, and Run steps a frame for each value yielded, adding up the bytes allocated inside the
 * step alone. The test first warms everything up on the upper rows, then measures a longer drag
 * that must reach rows not shown before, and expects exactly zero bytes.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>
/// A hall-like screen drawn headless: a game tile whose jackpot counts up, and a long room list culled by
/// <see cref="WrapGrid"/>, dragged with the pointer so rows keep entering and leaving the window.
/// </summary>
public sealed class HallFrameAllocationTests : IDisposable
{
    const int Rooms = 300, RowHeight = 72;

    readonly HeadlessBackend _display = new(1280, 720);
    /// <summary>
    /// Created in the constructor because it needs _display, and a field initialiser cannot refer
    /// to another instance field.
    /// </summary>
    readonly ClientHost _client;
    readonly SceneObject _rootObject;
    readonly UIRoot _root;
    readonly Font _font = new(TestFont.Bytes);
    SceneObject _grid = null!;
    Label _jackpot = null!;

    public HallFrameAllocationTests()
    {
        _client = new ClientHost(display: _display, renderer: new SceneRenderer(_display));
        _rootObject = new SceneObject("UI Root") { Tag = "GuiOne" };
        _root = _rootObject.AddComponent<UIRoot>();
    }

    public void Dispose()
    {
        // The client draws to the display, so it goes first.
        _client.Dispose();
        _display.Dispose();
    }

    void Step(int frames = 1) => _client.Step(frames, 1f / 30);

    Label AddLabel(SceneObject parent, string name, string text, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        var label = obj.AddComponent<Label>();
        (label.Font, label.FontSize, label.Text) = (_font, 24, text);
        return label;
    }

    /// <summary>The tile with its jackpot, and the list: a row template copied once per room, as the hall's script fills it.</summary>
    void BuildHall()
    {
        var tile = new SceneObject("Game_1");
        tile.Transform.SetParent(_rootObject.Transform, false);
        tile.Transform.LocalPosition = new Vector3(-400, 0, 0);
        var effect = new SceneObject("Effect");
        effect.Transform.SetParent(tile.Transform, false);
        var caijin = new SceneObject("Caijin");
        caijin.Transform.SetParent(effect.Transform, false);
        // The label is in place under Effect/Caijin before GameSelectItem is added, as that is
        // where the tile has its jackpot.
        _jackpot = AddLabel(caijin, "Label_Caijin", "", 0);
        var item = tile.AddComponent<GameSelectItem>();
        // The span is about 7.6 million, so a 9000th of it is roughly 845 per step. The whole test
        // runs fewer than 1000 frames, so the count is still going when memory is measured.
        item.setCaiJinConfig(1280000, 1300000, 8888888);
        item.InvokeCall();

        var list = new SceneObject("Rooms");
        list.Transform.SetParent(_rootObject.Transform, false);
        list.Transform.LocalPosition = new Vector3(200, 0, 0);
        var panel = list.AddComponent<UIPanel>();
        (panel.Clipping, panel.ClipSize) = (true, new Vector2(600, 400));
        list.AddComponent<UIScrollView>().Movement = UIScrollMovement.Vertical;
        _grid = new SceneObject("Grid");
        _grid.Transform.SetParent(list.Transform, false);

        // The template is made inactive before copying, so each copy gets its name, place and
        // texts before it is switched on. The collider and UIDragScrollView let a press on a row
        // drag the list.
        var row = new SceneObject("Room");
        row.Transform.SetParent(_rootObject.Transform, false);
        var sprite = row.AddComponent<UISprite>();
        (sprite.Width, sprite.Height) = (560, 64);
        row.AddComponent<UICollider>();
        row.AddComponent<UIDragScrollView>();
        AddLabel(row, "Label_Name", "", -180);
        AddLabel(row, "Label_Base", "", 20);
        AddLabel(row, "Label_Min", "", 140);
        var enter = new SceneObject("Enter");
        enter.Transform.SetParent(row.Transform, false);
        enter.Transform.LocalPosition = new Vector3(230, 0, 0);
        AddLabel(enter, "Text", "进入", 0);
        row.SetActive(false);

        for (int i = 1; i <= Rooms; i++)
        {
            var copy = EngineObject.Instantiate(row, _grid.Transform, false);
            // Four padded digits make the order by name the same as the order by number, and Row
            // finds a row by this same name.
            copy.Name = $"Room_{i:D4}";
            // The first row's centre is at 200 - 36 = 164, so its top edge meets the clip's top at
            // 200; the second is at 92.
            copy.Transform.LocalPosition = new Vector3(0, 200 - RowHeight / 2 - (i - 1) * RowHeight, 0);
            Text(copy, "Label_Name").Text = $"房间 {i:D3}";
            Text(copy, "Label_Base").Text = Util.MoneyFormat(i * 100);
            Text(copy, "Label_Min").Text = i % 3 == 0 ? "不限" : Util.MoneyFormat(i * 1000);
            copy.SetActive(true);
        }
        // Added once the rows exist, so that it takes all of them; the step after it lets the
        // first culling happen.
        _grid.AddComponent<WrapGrid>();
        Step();
    }

    static Label Text(SceneObject row, string path) => row.Transform.Find(path)!.SceneObject.GetComponent<Label>()!;

    SceneObject Row(int i) => _grid.Transform.Find($"Room_{i:D4}")!.SceneObject;

    int[] Shown() => [.. Enumerable.Range(1, Rooms).Where(i => Row(i).ActiveSelf)];

    /// <summary>Frames of drags up the list (or down), each stroke let go to run on with its momentum; yields before each frame.</summary>
    IEnumerable<int> Strokes(int count, int direction)
    {
        // Starts from the list's centre on screen. A stroke takes 24 frames: one to place the
        // pointer, one to press, eight moves of 30 pixels from 120 on one side to 120 on the
        // other, and 14 after release. Being an iterator, it does nothing until Run enumerates it.
        var centre = _root.ToScreen(_root.DesignPosition(_grid.Transform.Parent!), _display.Width, _display.Height);
        for (int stroke = 0; stroke < count; stroke++)
        {
            var at = centre + new Vector2(0, 120 * direction);
            _client.Engine.Input.MoveMouse(at);
            yield return 0;
            _client.Engine.Input.PressMouse();
            yield return 0;
            for (int i = 0; i < 8; i++)
            {
                at -= new Vector2(0, 30 * direction);
                _client.Engine.Input.MoveMouse(at);
                yield return 0;
            }
            _client.Engine.Input.ReleaseMouse();
            for (int i = 0; i < 14; i++) yield return 0;
        }
    }

    /// <summary>Runs the frames of <paramref name="strokes"/>; the bytes the frames allocated on this thread, input injection not counted.</summary>
    long Run(IEnumerable<int> strokes)
    {
        long allocated = 0;
        foreach (var _ in strokes)
        {
            // The counter only grows, even across a collection, and covers this thread alone.
            // Reading it after the iterator has moved the pointer keeps that work out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated;
    }

    [Fact]
    public void The_frame_allocates_nothing_while_the_jackpot_counts_and_new_rows_scroll_in()
    {
        BuildHall();
        // Warm-up: the count-up starts within 5 s; the first rows go by once, down and back.
        Step(6 * 30);
        for (int round = 0; round < 3; round++)
        {
            Run(Strokes(3, 1));
            Run(Strokes(3, -1));
        }
        // Goes as far as the warm-up ever does and notes the lowest row reached, then returns to
        // the top and lets the momentum die away.
        Run(Strokes(3, 1));
        int deepest = Shown().Max();
        Run(Strokes(3, -1));
        Step(60);
        var jackpotBefore = _jackpot.Text;

        // Six strokes in one direction, twice as many as in the warm-up, carry the list beyond the
        // deepest row seen so far.
        long allocated = Run(Strokes(6, 1));

        var shown = Shown();
        // Even the topmost row now shown lies past the warm-up's deepest. Without this and the
        // jackpot check, zero bytes could simply mean that nothing moved.
        Assert.True(shown.Min() > deepest, $"the list scrolled on to rows not shown before ({deepest}, then {shown.Min()} to {shown.Max()})");
        Assert.NotEqual(jackpotBefore, _jackpot.Text);
        Assert.Equal(0, allocated);
    }
}

/*
 * Draws a grid of buttons that run the table's meld, flower and push-down actions without a
 * script. Update builds the grid the first time the flag is set and afterwards only shows or hides
 * it. A click goes through RunTest to a helper that clones TestMJ and hands the clones to the same
 * methods the scripts' calls reach. Pungs laid this way are remembered per seat, because an added
 * kong needs the three tiles of an earlier pung, so the pung button must be pressed first.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// The test panel shown while <see cref="IsShowTestGUI"/> is set: fixed buttons that act out every action with clones
/// of "TestMJ", through the same placement and actions as the scripts' calls.
/// </summary>
public partial class MJHandManager
{
    const float ButtonWidth = 50, ButtonHeight = 30, ButtonGap = 4;
    /// <summary>
    /// Row order of the panel; TestSeatNames gives the caption at the same index, so the two arrays
    /// must change together.
    /// </summary>
    static readonly DeskDircetion[] TestSeats = [DeskDircetion.Self, DeskDircetion.Right, DeskDircetion.Dm, DeskDircetion.Left];
    static readonly string[] TestSeatNames = ["自", "右", "对", "左"];

    SceneObject? _testGui;
    /// <summary>
    /// The latest test pung of each seat that no added kong has used yet; a second pung of the seat
    /// replaces the first.
    /// </summary>
    readonly Dictionary<DeskDircetion, List<SceneObject?>> _testPungs = [];

    /// <summary>The panel's object while it exists (shown or hidden with <see cref="IsShowTestGUI"/>).</summary>
    [Lua.LuaHide]
    public SceneObject? TestGui => _testGui;

    protected override void Update()
    {
        // True when the flag already matches what is on screen; a panel that is missing, destroyed
        // or hidden counts as not shown. Past this line with the flag off, the panel must exist
        // and be active, which is why the null-forgiving call below holds.
        if (IsShowTestGUI == (_testGui is { IsDestroyed: false, ActiveSelf: true })) return;
        if (IsShowTestGUI && _testGui is not { IsDestroyed: false }) _testGui = BuildTestGui();
        _testGui!.SetActive(IsShowTestGUI);
    }

    protected override void OnDestroy()
    {
        // The panel is created without a parent, so it is destroyed here explicitly.
        if (_testGui is { IsDestroyed: false }) Destroy(_testGui);
    }

    SceneObject BuildTestGui()
    {
        var root = new SceneObject("MJTestGUI") { Layer = 5 };
        root.AddComponent<UIRoot>().Depth = 100;
        root.AddComponent<UIPanel>().Depth = 100;
        for (var row = 0; row < TestSeats.Length; row++)
        {
            // Declared inside the loop so each button's lambda keeps its own seat.
            var seat = TestSeats[row];
            AddTestLabel(root, TestSeatNames[row], row);
            AddTestButton(root, "吃", row, 0, () => TestMeld(seat, 3, MeldChow, false));
            AddTestButton(root, "碰", row, 1, () => _testPungs[seat] = TestMeld(seat, 3, MeldPung, false));
            AddTestButton(root, "明杠", row, 2, () => TestMeld(seat, 4, MeldExposedKong, false));
            AddTestButton(root, "暗杠", row, 3, () => TestMeld(seat, 4, MeldKong, true));
            AddTestButton(root, "捡杠", row, 4, () => TestAddedKong(seat));
        }
        for (var i = 0; i < TestSeats.Length; i++)
        {
            // Here the seat comes from its number, which is also the caption's digit, and not from
            // the order of TestSeats.
            var seat = (DeskDircetion)(i + 1);
            AddTestButton(root, "补花" + (i + 1), TestSeats.Length, i, () => ShowFlower(seat, TestClones(1)[0]!));
            AddTestButton(root, "推牌" + (i + 1), TestSeats.Length + 1, i, () => PushDown(seat, TestPushList(seat)));
        }
        return root;
    }

    List<SceneObject?> TestMeld(DeskDircetion seat, int count, int type, bool faceDown)
    {
        var tiles = TestClones(count);
        ShowMeld(seat, tiles, type, faceDown);
        return tiles;
    }

    void TestAddedKong(DeskDircetion seat)
    {
        // Taking the pung out lets it be extended only once; another added kong needs a new pung.
        if (!_testPungs.Remove(seat, out var pung)) throw new InvalidOperationException("no pung of seat " + seat + " was tested yet");
        // The three pung tiles come first, so the clone lands at index 3, the tile ShowAddedKong
        // places on index 1.
        ShowAddedKong(seat, [.. pung, TestClones(1)[0]]);
    }

    /// <summary>
    /// Spreads the seat's list into a new one, so adding or removing entries there leaves the field
    /// unchanged.
    /// </summary>
    List<SceneObject?> TestPushList(DeskDircetion seat) => [.. seat switch
    {
        DeskDircetion.Self => selfTuiPaiList,
        DeskDircetion.Right => rightTuiPaiList,
        DeskDircetion.Dm => dmTuiPaiList,
        _ => leftTuiPaiList,
    }];

    List<SceneObject?> TestClones(int count)
    {
        var template = TestMJ ?? throw new InvalidOperationException("the table has no 'TestMJ' tile");
        var clones = new List<SceneObject?>(count);
        for (var i = 0; i < count; i++)
        {
            var clone = Instantiate(template);
            // Clones start hidden; those of a meld appear when LanPaiGuaZai hangs them in the
            // hand.
            clone.SetActive(false);
            clones.Add(clone);
        }
        return clones;
    }

    /// <summary>
    /// The centre of a cell, columns 54 apart and rows 34 apart going down: row 0, column 0 is
    /// (-575, 329) and row 1, column 2 is (-467, 295).
    /// </summary>
    static Vector3 TestCell(int row, int column) =>
        new(-640 + 40 + ButtonWidth / 2 + column * (ButtonWidth + ButtonGap), 360 - 16 - ButtonHeight / 2 - row * (ButtonHeight + ButtonGap), 0);

    static void AddTestLabel(SceneObject root, string text, int row)
    {
        var label = new SceneObject("Seat" + row) { Layer = 5 };
        label.Transform.SetParent(root.Transform, false);
        label.Transform.LocalPosition = TestCell(row, 0) - new Vector3(ButtonWidth / 2 + 16, 0, 0);
        var widget = label.AddComponent<Label>();
        widget.Text = text;
        widget.FontSize = 18;
        widget.Color = new Color(242, 210, 122);
        widget.Depth = 2;
    }

    void AddTestButton(SceneObject root, string text, int row, int column, Action action)
    {
        var button = new SceneObject("Test_" + text + "_" + row) { Layer = 5 };
        button.Transform.SetParent(root.Transform, false);
        button.Transform.LocalPosition = TestCell(row, column);
        var face = button.AddComponent<UITexture>();
        face.Width = ButtonWidth;
        face.Height = ButtonHeight;
        face.Color = new Color(34, 58, 92, 230);
        face.Depth = 1;
        button.AddComponent<UICollider>();
        UIEventListener.Get(button).OnClick = _ => RunTest(text, action);
        var caption = new SceneObject("Label") { Layer = 5 };
        caption.Transform.SetParent(button.Transform, false);
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 16;
        label.Depth = 2;
    }

    static void RunTest(string name, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Failures such as a missing hand, clip, template or pung end as a warning with the
            // button's caption; other exception types pass through.
            Log.Warning("test " + name + ": " + e.Message);
        }
    }
}

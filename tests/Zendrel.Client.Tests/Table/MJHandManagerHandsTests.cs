/*
 * Checks how MJHandManager makes, maps and destroys the two hands of a seat. The constructor puts
 * four small parsed templates into the manager's list, and each test then calls InitUserHand or
 * DestroyUserHand and reads the hand properties, the attach map or the host's log. Seat numbers
 * run 1 self, 2 right, 3 left, 4 Dm, and the tests index their arrays by seat - 1. A marker child
 * in each template shows which one a hand was made from.
 */
using System.Numerics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The seats' hands: made from the template of the gender flag, placed, named, and their attach points mapped.</summary>
public class MJHandManagerHandsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the manager's scene
    /// objects are created.
    /// </summary>
    readonly ClientHost _host = new();
    readonly MJHandManager _manager = MahjongTableScene.Create();

    /// <summary>
    /// The list order is a contract: main true, main false, left true, left false, at indices 0 to
    /// 3. The inactive "dup" comes before both active ones, so a map that failed to skip hidden
    /// nodes would give (9, 9, 9).
    /// </summary>
    public MJHandManagerHandsTests()
    {
        // Each template tells itself apart by a child named after it; "dup" appears twice and once inactive.
        _manager._handTemplates = [.. new[] { "mainTrue", "mainFalse", "leftTrue", "leftFalse" }.Select(name => Template.Parse($$"""
            { "name": "{{name}}", "children": [
              { "name": "{{name}}-marker" },
              { "name": "hidden", "active": false, "children": [ { "name": "dup", "position": [9, 9, 9] } ] },
              { "name": "arm", "children": [ { "name": "dup", "position": [1, 2, 3] }, { "name": "putcard01" } ] },
              { "name": "dup", "position": [4, 5, 6] } ] }
            """, name + ".json"))];
    }

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rounding hides float noise, and the remainder then folds a full turn to zero: 359.9998
    /// rounds to 360 and becomes 0, which matches the expected yaw of seat 1.
    /// </summary>
    static Vector3 Yaw(SceneObject hand) => new(0, MathF.Round(hand.Transform.EulerAngles.Y) % 360, 0);

    [Theory]
    [InlineData(1, true, "SelfHand", "SelfLeftHand", 0, -50, 0)]
    [InlineData(2, false, "RightHand", "RightLeftHand", 50, 0, 270)]
    [InlineData(3, true, "LeftHand", "LeftLeftHand", -50, 0, 90)]
    [InlineData(4, false, "DmHand", "DmLeftHand", 0, 50, 180)]
    public void A_seats_hands_come_from_the_templates_of_its_flag_at_its_place(int seat, bool sex, string mainName, string leftName, float x, float z, float yaw)
    {
        _manager.InitUserHand(seat, sex);

        SceneObject?[] mains = [_manager.SelfHand, _manager.RightHand, _manager.LeftHand, _manager.DmHand];
        SceneObject?[] lefts = [_manager.SelfLeftHand, _manager.RightLeftHand, _manager.LeftLeftHand, _manager.DmLeftHand];
        var main = mains[seat - 1]!;
        var left = lefts[seat - 1]!;
        // Of the eight hand properties only this seat's two may be set, which leaves six null.
        // This catches hands stored under a wrong seat as well.
        Assert.Equal(6, mains.Concat(lefts).Count(h => h == null));
        Assert.Equal((mainName, leftName), (main.Name, left.Name));
        // The hand has been renamed, so its marker child is what still tells which template the
        // flag chose.
        Assert.NotNull(main.Transform.Find((sex ? "mainTrue" : "mainFalse") + "-marker"));
        Assert.NotNull(left.Transform.Find((sex ? "leftTrue" : "leftFalse") + "-marker"));
        foreach (var hand in new[] { main, left })
        {
            Assert.Same(_manager.Transform, hand.Transform.Parent);
            Near(new Vector3(x, 12.5f, z), hand.Transform.Position);
            Assert.Equal(new Vector3(0, yaw, 0), Yaw(hand));
            Assert.NotNull(hand.GetComponent<MJAnimationEvent>());
        }
        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Warning && e.Message == "========= 实例化手=>" + (DeskDircetion)seat + " 性别=>" + (sex ? "True" : "False"));
    }

    [Fact]
    public void The_attach_map_holds_the_hand_and_its_active_nodes_the_first_of_a_name_winning()
    {
        _manager.InitUserHand(2, true);

        var points = _manager.RightHandParent;
        // The order is a depth-first walk from the renamed hand: "hidden" is skipped with its
        // child, and the "dup" under "arm" is met before the one directly under the root. That is
        // why the position is (1, 2, 3) and not (4, 5, 6).
        Assert.Equal(["RightHand", "mainTrue-marker", "arm", "dup", "putcard01"], points.Keys);
        Near(new Vector3(1, 2, 3), points["dup"].LocalPosition);
        Assert.Same(_manager.RightHand!.Transform.Find("arm/putcard01"), points["putcard01"]);
        Assert.Empty(_manager.SelfHandParent);
    }

    [Fact]
    public void Making_a_seats_hands_again_keeps_the_old_ones_and_maps_the_new()
    {
        _manager.InitUserHand(1, true);
        var first = _manager.SelfHand!;

        // The second call uses the other flag, so a stale entry would show up as
        // "mainTrue-marker". The map has to be emptied before it is filled: as the first of a name
        // wins, "SelfHand" would otherwise still point at the old hand.
        _manager.InitUserHand(1, false);

        Assert.False(first.IsDestroyed);
        Assert.NotSame(first, _manager.SelfHand);
        Assert.Same(_manager.SelfHand, _manager.SelfHandParent["SelfHand"].SceneObject);
        Assert.DoesNotContain("mainTrue-marker", _manager.SelfHandParent.Keys);
    }

    /// <summary>
    /// The name in the log is the enum value's text. Zero is None, while 5 has no member and so
    /// prints as its number.
    /// </summary>
    [Theory]
    [InlineData(0, "None")]
    [InlineData(5, "5")]
    public void A_seat_that_is_none_logs_the_warning_and_makes_nothing(int seat, string named)
    {
        _manager.InitUserHand(seat, true);

        Assert.Contains(_host.Log.Entries, e => e.Message == "========= 实例化手=>" + named + " 性别=>True");
        Assert.DoesNotContain(_manager.Transform.Children, c => c.Name.EndsWith("Hand", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_seats_hands_removes_both_and_leaves_other_seats()
    {
        _manager.InitUserHand(3, true);
        _manager.InitUserHand(4, false);
        // The references are taken beforehand because the properties become null once the seat is
        // destroyed.
        var (main, left) = (_manager.LeftHand!, _manager.LeftLeftHand!);

        _manager.DestroyUserHand(3);
        // Seat 1 has no hands here and 7 is no seat; both calls must pass without an exception and
        // without touching seat 4.
        _manager.DestroyUserHand(1);
        _manager.DestroyUserHand(7);
        _host.Step();

        Assert.True(main.IsDestroyed && left.IsDestroyed);
        Assert.Null(_manager.LeftHand);
        Assert.Null(_manager.LeftLeftHand);
        Assert.NotNull(_manager.DmHand);
        Assert.False(_manager.DmLeftHand!.IsDestroyed);
    }

    [Fact]
    public void A_missing_template_fails_the_call()
    {
        // Only indices 0 and 1 remain. A true flag takes its main hand from 0 and its left hand
        // from 2, so the error names template 2.
        _manager._handTemplates.RemoveRange(2, 2);

        var error = Assert.Throws<InvalidOperationException>(() => _manager.InitUserHand(1, true));

        Assert.Contains("hand template 2 is not set", error.Message);
    }
}

/*
 * Exercises the Book through its public drag, release and tween calls, with the UI stepped by hand
 * so that timing is exact. A drag call sets the mode, the textures and the parents of the pages;
 * Book.f is then the point being followed and Book.c the corner after the radius limits. A release
 * starts a tween towards one of the bottom or top corners, so tests must wait before they read the
 * resulting page. Most tests use the shared fixture, and those about the ends of the book build
 * their own scene.
 */
using System.Numerics;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel.Client.Tests.Table.Reveal;

/// <summary>The page-curl book on the headless host: its set-up, the corner constraints, the four turns, release,
/// the stepped tweens and the script hooks.</summary>
public sealed class BookTests : IDisposable
{
    const float Precision = 0.01f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with pages 1 and
    /// 2 open. The page numbers expected below depend on this start.
    /// </summary>
    readonly BookScene _scene = new(pages: 6, currentPage: 2);
    Book Book => _scene.Book;

    public void Dispose() => _scene.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = Precision)
    {
        // Compares by distance, so the tolerance covers all three axes together, in book units.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Set_up_takes_the_corners_radii_and_mask_sizes_from_the_panel()
    {
        // The spine is at x 0 and the panel is 600 high, hence y -300 and 300. The outer corners
        // lie at 399.5, half a unit inside the 400 of a page's width.
        Near(new Vector3(0, -300, 0), Book.sb);
        Near(new Vector3(0, 300, 0), Book.st);
        Near(new Vector3(399.5f, -300, 0), Book.ebr);
        Near(new Vector3(-399.5f, -300, 0), Book.ebl);
        Near(new Vector3(399.5f, 300, 0), Book.etr);
        Near(new Vector3(-399.5f, 300, 0), Book.etl);
        Assert.Equal(399.5f, Book.radius1, 3);
        // The second radius is the distance from one end of the spine to the outer corner at the
        // other end: 399.5 across and 600 up, about 720.83.
        Assert.Equal(MathF.Sqrt(399.5f * 399.5f + 600 * 600), Book.radius2, 3);
        Assert.Equal(720.83f, Book.radius2, 1);
        Assert.Equal(new Vector2(799, 1399), Book.ClippingPlane!.ClipSize);
        Assert.Equal(399.5f, Book.NextPageClip!.ClipSize.X, 3);
        Assert.Equal(839.7f, Book.NextPageClip.ClipSize.Y, 3);
        Assert.Equal((399.5f, 839.7f), (Book.Shadow!.Width, Book.Shadow.Height));
        Assert.Equal((399.5f, 839.7f), (Book.ShadowLTR!.Width, Book.ShadowLTR.Height));
        Assert.False(Book.Left!.SceneObject.ActiveSelf);
        Assert.False(Book.Right!.SceneObject.ActiveSelf);
        Assert.Equal((6, 600f, Book.ebl, Book.ebr), (Book.TotalPageCount, Book.Height, Book.EndBottomLeft, Book.EndBottomRight));
    }

    /// <summary>
    /// Columns are the top flag, the followed point and the expected corner. For (800, 100) the
    /// offset from the spine's bottom is (800, 400), length 894.43; scaled to 399.5 it gives about
    /// (357.3, -121.3). For (0, -1000) the first limit gives y -699.5, still 999.5 from the spine's
    /// top, so the second limit pulls it up to 300 - 720.83 = -420.83.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Constraints => new()
    {
        // Within radius1 of the spine's bottom: the corner is the point itself.
        { false, 100, -200, 100, -200 },
        // Farther: on the circle of radius1 around the spine's bottom, towards the point.
        { false, 0, 500, 0, 99.5f },
        { false, 600, -300, 399.5f, -300 },
        { false, 800, 100, 399.5f * 0.8944272f, -300 + 399.5f * 0.4472136f },
        // Then held within radius2 of the spine's top.
        { false, 0, -1000, 0, 300 - 720.8302f },
        // The top corner: radius1 around the top, radius2 around the bottom.
        { true, 0, -1000, 0, -99.5f },
        { true, 0, 2000, 0, -300 + 720.8302f },
        { true, 200, 250, 200, 250 },
    };

    [Theory, MemberData(nameof(Constraints))]
    public void The_dragged_corner_keeps_within_both_radii(bool top, float x, float y, float cx, float cy)
    {
        var follow = new Vector3(x, y, 0);

        var corner = top ? Book.Calc_C_TOP_Position(follow) : Book.Calc_C_Position(follow);

        Near(new Vector3(cx, cy, 0), corner, 0.05f);
        // The followed point is stored unlimited; only the returned corner is held within the
        // radii.
        Assert.Equal(follow, Book.f);
    }

    /// <summary>
    /// The points all lie within both radii, so the corner equals the dragged point and the
    /// geometry can be checked against it directly.
    /// </summary>
    public static TheoryData<FlipMode, float, float> Turns => new()
    {
        { FlipMode.RightToLeft, 300, -250 },
        { FlipMode.RightToLeft, 120, -100 },
        { FlipMode.RightTopToLeft, 300, 250 },
        { FlipMode.LeftToRight, -300, -250 },
        { FlipMode.LeftTopToRight, -250, 200 },
    };

    void StartDrag(FlipMode turn, Vector3 point)
    {
        // Each mode has its own entry point on the Book; a mode without a case, such as None,
        // starts nothing.
        switch (turn)
        {
            case FlipMode.RightToLeft: Book.DragRightPageToPoint(point); break;
            case FlipMode.RightTopToLeft: Book.DragTopRightPageToPoint(point); break;
            case FlipMode.LeftToRight: Book.DragLeftPageToPoint(point); break;
            case FlipMode.LeftTopToRight: Book.DragTopLeftPageToPoint(point); break;
        }
    }

    /// <summary>
    /// The corner a turn starts from. The last arm serves LeftTopToRight, and any mode added later
    /// would fall into it too.
    /// </summary>
    Vector3 CornerOf(FlipMode turn) => turn switch
    {
        FlipMode.RightToLeft => Book.ebr,
        FlipMode.RightTopToLeft => Book.etr,
        FlipMode.LeftToRight => Book.ebl,
        _ => Book.etl,
    };

    [Theory, MemberData(nameof(Turns))]
    public void A_drag_folds_the_page_along_the_line_between_its_corner_and_the_dragged_point(FlipMode turn, float x, float y)
    {
        var point = new Vector3(x, y, 0);

        StartDrag(turn, point);

        bool rightToLeft = turn is FlipMode.RightToLeft or FlipMode.RightTopToLeft;
        bool top = turn is FlipMode.RightTopToLeft or FlipMode.LeftTopToRight;
        // The moving page is the flap under the pointer, and the open one is the page uncovered
        // beneath it. A left turn swaps the sides and uses the other shadow.
        var (moving, other, open, shadow) = rightToLeft
            ? (Book.Right!, Book.Left!, Book.RightNext!, Book.Shadow!)
            : (Book.Left!, Book.Right!, Book.LeftNext!, Book.ShadowLTR!);
        Assert.True(Book.pageDragging);
        Assert.Equal((int)turn, Book.getIntFilpMode());
        Near(point, Book.c);
        Near(point, _scene.InBook(moving));

        // The fold meets the edge the corner was taken from, as far from the dragged point as from the corner.
        var t1 = _scene.InBook(Book.ClippingPlane!);
        var corner = CornerOf(turn);
        Assert.Equal(top ? Book.st.Y : Book.sb.Y, t1.Y, 2);
        // The fold is the perpendicular bisector of corner and dragged point, so its foot is
        // equally far from both. For (300, -250) and corner (399.5, -300) the foot is at x 337.19,
        // about 62.3 from each.
        Assert.Equal(Vector3.Distance(t1, corner), Vector3.Distance(t1, point), 1);
        Near(t1, _scene.InBook(Book.NextPageClip!));
        // The masks stand along the fold: their local up is the fold's direction.
        var fold = Vector3.Normalize((point + corner) / 2 - t1);
        var up = Vector3.Transform(Vector3.UnitY, Book.ClippingPlane!.Transform.Rotation);
        // The absolute value accepts a mask standing up or down along the fold, since either lies
        // on the same line.
        Assert.Equal(1, MathF.Abs(Vector3.Dot(fold, up)), 3);
        Assert.Equal(BookScene.Degrees(Book.ClippingPlane), BookScene.Degrees(Book.NextPageClip!), 2);
        // The flap's edge runs from the dragged point to the fold's foot.
        var towardsFoot = MathF.Atan2(t1.Y - point.Y, t1.X - point.X) * 57.29578f;
        var expectedFace = rightToLeft ? towardsFoot : towardsFoot - 180;
        // The left flap is pivoted on its right side, so its edge runs against its local X and the
        // expected angle is 180 degrees less. The remainder makes angles that differ by a full
        // turn, such as -180 and 180, count as equal.
        Assert.Equal(0, Math.IEEERemainder(BookScene.Degrees(moving) - expectedFace, 360), 2);

        // Both faces of the turning leaf hang under the clipping plane, while the uncovered page
        // hangs under the other mask. The shadow hangs under the flap and so moves with it.
        Assert.Same(Book.ClippingPlane.Transform, moving.Transform.Parent);
        Assert.Same(Book.ClippingPlane.Transform, other.Transform.Parent);
        Assert.Equal(0, other.Transform.GetSiblingIndex());
        Assert.Same(Book.NextPageClip!.Transform, open.Transform.Parent);
        Assert.Same(moving.Transform, shadow.Transform.Parent);
        Assert.True(shadow.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_right_drag_shows_the_turning_page_its_back_and_the_page_after()
    {
        Book.DragRightPageToPoint(new Vector3(300, -250, 0));

        // With page 2 current, the leaf being turned carries page 2 on its front and page 3 on its
        // back. Page 4 appears beneath it, and page 1 stays open on the left.
        Assert.Same(_scene.Page(2), Book.Left!.MainTexture);
        Assert.Same(_scene.Page(3), Book.Right!.MainTexture);
        Assert.Same(_scene.Page(4), Book.RightNext!.MainTexture);
        Assert.Same(_scene.Page(1), Book.LeftNext!.MainTexture);
        Assert.True(Book.Left.SceneObject.ActiveSelf && Book.Right.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_left_drag_shows_the_page_before_and_the_background_before_the_first()
    {
        Book.DragLeftPageToPoint(new Vector3(-300, -250, 0));

        // Turning back lifts the leaf with page 1 on its front and page 0 on its back. The page
        // beneath would have index -1, so the background shows there.
        Assert.Same(_scene.Page(1), Book.Right!.MainTexture);
        Assert.Same(_scene.Page(0), Book.Left!.MainTexture);
        Assert.Same(_scene.Background, Book.LeftNext!.MainTexture);
        // The flap hangs from its lower right corner, which the dragged point holds.
        Assert.Equal(new Vector2(1, 0), Book.Left.PivotPoint);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(3)]
    public void The_open_pages_show_the_background_past_either_end(int page)
    {
        using var scene = new BookScene(pages: 6, currentPage: page);

        // The current page is the right-hand one and the page before it is on the left. At 0
        // nothing precedes it and at 6 nothing follows; the odd page 3 shows that the rule does
        // not depend on even numbers.
        var left = page > 0 ? scene.Page(page - 1) : scene.Background;
        var right = page < 6 ? scene.Page(page) : scene.Background;
        Assert.Same(left, scene.Book.LeftNext!.MainTexture);
        Assert.Same(right, scene.Book.RightNext!.MainTexture);
    }

    [Fact]
    public void Drags_past_the_last_page_or_before_the_first_are_ignored()
    {
        using var last = new BookScene(pages: 6, currentPage: 6);
        last.Book.DragRightPageToPoint(new Vector3(300, -250, 0));
        last.Book.DragTopRightPageToPoint(new Vector3(300, 250, 0));
        using var first = new BookScene(pages: 6, currentPage: 0);
        first.Book.DragLeftPageToPoint(new Vector3(-300, -250, 0));
        first.Book.DragTopLeftPageToPoint(new Vector3(-300, 250, 0));

        // An ignored drag must leave no trace: no dragging flag, no mode and no flap shown.
        Assert.False(last.Book.pageDragging || first.Book.pageDragging);
        Assert.Equal((FlipMode.None, FlipMode.None), (last.Book.mode, first.Book.mode));
        Assert.False(last.Book.Left!.SceneObject.ActiveSelf || first.Book.Right!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The last column is the current page afterwards, from a start at 2. At (-100, -250) the far
    /// corner is about 304 away and the page's own about 502, so it turns; at (250, -250) its own
    /// corner is about 158 away, so it falls back.
    /// </summary>
    public static TheoryData<FlipMode, float, float, int> Releases => new()
    {
        // Let go nearer the far corner: the page turns, two pages on (or back).
        { FlipMode.RightToLeft, -100, -250, 4 },
        { FlipMode.RightTopToLeft, -100, 250, 4 },
        { FlipMode.LeftToRight, 100, -250, 0 },
        { FlipMode.LeftTopToRight, 100, 250, 0 },
        // Nearer its own corner: it falls back.
        { FlipMode.RightToLeft, 250, -250, 2 },
        { FlipMode.RightTopToLeft, 250, 250, 2 },
        { FlipMode.LeftToRight, -250, -250, 2 },
        { FlipMode.LeftTopToRight, -250, 250, 2 },
    };

    [Theory, MemberData(nameof(Releases))]
    public void Release_turns_the_page_when_its_corner_is_nearer_the_far_side(FlipMode turn, float x, float y, int pageAfter)
    {
        int flips = 0;
        Book.OnFlip.Add(() => flips++);
        StartDrag(turn, new Vector3(x, y, 0));

        Book.ReleasePage();
        // The page changes only when the release tween has ended, so the wait must outlast it.
        _scene.Ui.Wait(0.3f, 0.025f);

        Assert.Equal(pageAfter, Book.currentPage);
        // OnFlip runs for a completed turn, not for a page that falls back.
        Assert.Equal(pageAfter != 2 ? 1 : 0, flips);
        Assert.False(Book.pageDragging);
        Assert.False(Book.Left!.SceneObject.ActiveSelf || Book.Right!.SceneObject.ActiveSelf);
        // The mode survives the end of the turn and still tells which turn came last.
        Assert.Equal((int)turn, Book.getIntFilpMode());
        Assert.Same(Book.BookPanel!.Transform, Book.RightNext!.Transform.Parent);
        // Checks that the page is back under the panel: the left one after a left turn that fell
        // back, the right one in the other cases. The comparison needs both left turns to come
        // after the right turns in FlipMode.
        Assert.Same(Book.BookPanel.Transform, (pageAfter == 2 && turn >= FlipMode.LeftToRight ? Book.Left : Book.Right).Transform.Parent);
        var left = pageAfter > 0 ? _scene.Page(pageAfter - 1) : _scene.Background;
        Assert.Same(left, Book.LeftNext!.MainTexture);
        Assert.Same(_scene.Page(pageAfter), Book.RightNext.MainTexture);
    }

    [Fact]
    public void TweenTo_moves_the_corner_in_five_steps_of_six_over_0_15_s()
    {
        Book.DragRightPageToPoint(new Vector3(300, -250, 0));
        // While this flag is set, each frame pulls the follow point towards the pointer, which
        // would disturb the positions measured here.
        Book.pageDragging = false;
        var start = Book.f;
        var target = Book.ebl;
        int finished = 0;

        Book.TweenTo(target, 0.15f, () => finished++);
        // The first sixth is made inside the call, before any frame passes: x goes from 300 to
        // about 183.4.
        Near(start + (target - start) / 6, Book.f);
        _scene.Ui.Wait(0.2f, 0.025f);

        // The last update is the fifth of six, at x about -282.9, so the tween ends short of the
        // target and the callback must do the rest.
        Near(start + (target - start) * 5 / 6, Book.f);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(0.04f)]
    [InlineData(0.01f)]
    public void A_tween_shorter_than_two_steps_makes_no_update_and_finishes_at_once(float duration)
    {
        // With steps of 0.025 s, 0.04 s holds 1.6 steps and 0.01 s holds 0.4, so neither reaches
        // the two needed for an update. No frame is stepped before the checks, so the callback has
        // to run within TweenTo.
        Book.DragRightPageToPoint(new Vector3(300, -250, 0));
        var start = Book.f;
        int finished = 0;

        Book.TweenTo(Book.ebl, duration, () => finished++);

        Assert.Equal(start, Book.f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void While_dragging_the_follow_point_closes_in_on_the_pointer_each_frame()
    {
        var pointer = new Vector3(-100, -200, 0);
        _scene.Ui.Input.MoveMouse(_scene.Screen(pointer));
        Book.DragRightPageToPoint(new Vector3(300, -250, 0));

        _scene.Ui.Step(1, 1f / 30);

        // A frame of 1/30 s covers a third of the remaining way: from (300, -250) to about (166.7,
        // -233.3). The gap shrinks by the same share in later frames, so 60 more leave practically
        // none.
        Near(new Vector3(300, -250, 0) + (pointer - new Vector3(300, -250, 0)) / 3, Book.f, 0.05f);
        _scene.Ui.Step(60, 1f / 30);
        Near(pointer, Book.f, 0.05f);
        Near(pointer, Book.c, 0.05f);

        Book.interactable = false;
        _scene.Ui.Input.MoveMouse(_scene.Screen(new Vector3(200, -200, 0)));
        _scene.Ui.Step(5, 1f / 30);
        // With interaction off the follow point stays where it was, although the pointer has moved
        // on and the drag was not released.
        Near(pointer, Book.f, 0.05f);
    }

    [Fact]
    public void The_touch_handlers_start_at_the_pointer_and_do_nothing_when_not_interactable()
    {
        _scene.Ui.Input.MoveMouse(_scene.Screen(new Vector3(350, -280, 0)));
        _scene.Ui.Step();
        Book.interactable = false;
        Book.OnMouseDragRightPage();
        Assert.False(Book.pageDragging);
        // The refused call still writes its log entry; this is checked before the accepted call,
        // which could add another.
        Assert.Contains(_scene.Ui.Log.Entries, e => e.Message.StartsWith("OnMouseDragRightPage"));

        Book.interactable = true;
        Book.OnMouseDragRightPage();
        Assert.True(Book.pageDragging);
        Near(new Vector3(350, -280, 0), Book.c, 0.5f);

        Book.OnMouseRelease();
        // The flag falls at the release itself, while the tween still has to run.
        Assert.False(Book.pageDragging);
    }

    [Fact]
    public void The_script_hooks_get_the_table_and_the_book_object()
    {
        using var vm = new LuaVm();
        vm.DoString("calls = {} function hook(a, b) calls[#calls + 1] = { a, b } end book = {}");
        // Both hooks are the same Lua function, so #calls counts drag and end calls together.
        var hook = (LuaFunction)vm.DoString("return hook")![0]!;
        var endHook = (LuaFunction)vm.DoString("return hook")![0]!;
        Book.SetLuaTable((LuaTable)vm.DoString("return book")![0]!);
        Book.SetLuaDragFucntion(hook);
        Book.SetLuaEndFucntion(endHook);
        // The point is past the spine, nearer the far corner, so the release turns the page from 2
        // to 4.
        _scene.Ui.Input.MoveMouse(_scene.Screen(new Vector3(-100, -250, 0)));
        _scene.Ui.Step();

        Book.OnMouseDragRightPage();
        Book.OnMouseRelease();
        _scene.Ui.Wait(0.3f, 0.025f);

        Assert.Equal(4, Book.currentPage);
        // Lua integers arrive as long, hence the 2L.
        Assert.Equal(2L, vm.DoString("return #calls")![0]);
        Assert.Equal(new object?[] { true, "userdata" }, vm.DoString("return calls[2][1] == book, type(calls[2][2])"));

        // Without a table the hooks get the object alone; a tween without an action calls no hook.
        Book.SetLuaTable(null);
        // Page 4 still has a leaf to turn, so this drag is accepted; the count below shows that a
        // drag to a point calls no hook by itself.
        Book.DragRightPageToPoint(new Vector3(-100, -250, 0));
        Book.TweenTo(Book.ebl, 0.15f, null);
        _scene.Ui.Wait(0.3f, 0.025f);
        Assert.Equal(2L, vm.DoString("return #calls")![0]);
        Book.TweenBack();
        _scene.Ui.Wait(0.3f, 0.025f);
        Assert.Equal(new object?[] { 3L, "userdata", true }, vm.DoString("return #calls, type(calls[3][1]), calls[3][2] == nil"));

        Book.ReleaseEndHook();
        Assert.Null(Book.m_luaEndFuc);
    }
}

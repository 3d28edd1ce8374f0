/*
 * Turns a page of the book by computing a paper fold from one dragged corner. A drag method
 * dresses the faces for the turn and poses them once; after that, Update and the tween feed new
 * follow points through the same UpdateToPoint, which derives corner, fold and masks afresh.
 * ReleasePage compares the corner's distances and starts a tween that ends in Flip or FellBack.
 * These steps share mode, f, c, currentPage and pageDragging, and they need the corners and radii
 * that Start computes.
 */
using System.Collections;
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

public partial class Book
{
    /// <summary>Which elements one of the five updates moves, and the pivots it sets.</summary>
    readonly record struct TurnShape(
        FlipMode Mode, bool TopCorner, bool TopConstraint, bool TopFold, bool RightToLeft,
        Vector2? ShadowPivot, Vector2? ClipPivot, bool PivotOnLeft, Vector2? FacePivot);

    /// <summary>
    /// Both values lie within a ten-millionth of zero, so in effect this is the face's bottom-left
    /// corner.
    /// </summary>
    static readonly Vector2 BottomLeftPivot = new(8.009374e-8f, -7.264316e-8f);

    /// <summary>
    /// A null pivot in a shape leaves the element as it is, so here the clip keeps the (1, 0.35)
    /// that StartRightDrag gave it.
    /// </summary>
    static readonly TurnShape BottomRightTurn = new(FlipMode.RightToLeft, false, false, false, true, new(1, 0.1f), null, false, BottomLeftPivot);
    static readonly TurnShape TopRightTurn = new(FlipMode.RightTopToLeft, true, true, true, true, new(1, 1), new(1, 0.65f), false, new(8.009374e-8f, 1.0000001f));
    /// <summary>
    /// Takes the bottom constraint but still folds on the top edge. Its mode is the plain top-right
    /// one, so a later follow or tween step goes back to TopRightTurn.
    /// </summary>
    static readonly TurnShape TopRightTurnBottomHeld = new(FlipMode.RightTopToLeft, true, false, true, true, null, new(1, 0.75f), false, null);
    // The bottom left-to-right turn sets the pivot of Right, not of the face it moves.
    static readonly TurnShape BottomLeftTurn = new(FlipMode.LeftToRight, false, false, false, false, new(0, 0.1f), null, false, BottomLeftPivot);
    /// <summary>
    /// The pivot goes on Left, moving it from the bottom-right corner set by StartLeftDrag to the
    /// top-right one.
    /// </summary>
    static readonly TurnShape TopLeftTurn = new(FlipMode.LeftTopToRight, true, true, true, false, new(0, 1), new(0, 0.65f), true, new(0.99999994f, 1.0000001f));

    /// <summary>The dragged corner for a follow point, held within <see cref="radius1"/> of the spine's bottom and
    /// <see cref="radius2"/> of its top.</summary>
    internal Vector3 Calc_C_Position(Vector3 followLocation) => Constrain(followLocation, sb, st);

    /// <summary>The top corner's constraint: within <see cref="radius1"/> of the spine's top and <see cref="radius2"/> of its bottom.</summary>
    internal Vector3 Calc_C_TOP_Position(Vector3 followLocation) => Constrain(followLocation, st, sb);

    /// <summary>
    /// The far circle is applied last and so has the final say. With near (0, -50), far (0, 50),
    /// radius1 100 and radius2 141.5, a pointer at (150, -50) is pulled to (100, -50), which is
    /// 141.4 from far and stays.
    /// </summary>
    Vector3 Constrain(Vector3 followLocation, Vector3 near, Vector3 far)
    {
        // Keeps the unconstrained point; c holds the constrained one.
        f = followLocation;
        var corner = followLocation;
        if (Distance(corner, near) >= radius1) corner = OnCircle(near, radius1, corner);
        if (Distance(corner, far) > radius2) corner = OnCircle(far, radius2, corner);
        return corner;
    }

    static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    /// <summary>The point at <paramref name="radius"/> from <paramref name="centre"/> towards <paramref name="towards"/>.</summary>
    static Vector3 OnCircle(Vector3 centre, float radius, Vector3 towards)
    {
        float angle = MathF.Atan2(towards.Y - centre.Y, towards.X - centre.X);
        return new Vector3(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle), 0);
    }

    /// <summary>The fold for corner <paramref name="corner"/> dragged from book corner <paramref name="bookCorner"/>:
    /// where it meets the bottom edge (<paramref name="t1"/>) and its angle in degrees.</summary>
    internal float Calc_T0_T1_Angle(Vector3 corner, Vector3 bookCorner, out Vector3 t1) => FoldAngle(corner, bookCorner, sb, out t1);

    /// <summary>The fold met on the top edge.</summary>
    internal float Calc_T0_T1_TOP_Angle(Vector3 corner, Vector3 bookCorner, out Vector3 t1) => FoldAngle(corner, bookCorner, st, out t1);

    /// <summary>
    /// The fold is the perpendicular bisector between the dragged corner and its resting place.
    /// With the spine at x 0, corner (0, 50) and book corner (100, -50) give midpoint (50, 0), foot
    /// (0, -50) and an angle of -135 degrees.
    /// </summary>
    static float FoldAngle(Vector3 corner, Vector3 bookCorner, Vector3 spineEnd, out Vector3 t1)
    {
        var t0 = (corner + bookCorner) / 2;
        float dy = bookCorner.Y - t0.Y, dx = bookCorner.X - t0.X;
        // The slope of the bisector makes this t0.X - dy * dy / dx: in the example 50 - 2500 / 50
        // = 0.
        float t1x = t0.X - dy * MathF.Tan(MathF.Atan2(dy, dx));
        // The foot is limited before the angle is taken, so the angle belongs to the fold as
        // finally placed.
        t1x = normalizeT1X(t1x, bookCorner, spineEnd);
        t1 = new Vector3(t1x, spineEnd.Y, 0);
        return MathF.Atan2(t1.Y - t0.Y, t1.X - t0.X) * DegreesPerRadian;
    }

    /// <summary>Keeps the fold's foot on the corner's side of the spine.</summary>
    static float normalizeT1X(float t1x, Vector3 bookCorner, Vector3 spineEnd)
    {
        // A page is bound at the spine, so a right page's foot computed at -12 with the spine at 0
        // becomes 0; the left page mirrors this.
        if (t1x > spineEnd.X && bookCorner.X < spineEnd.X) return spineEnd.X;
        if (t1x < spineEnd.X && bookCorner.X > spineEnd.X) return spineEnd.X;
        return t1x;
    }

    /// <summary>
    /// Also sets mode through UpdateToPoint, so the following tween steps and ReleasePage continue
    /// this kind of turn. The other update methods do the same.
    /// </summary>
    public void UpdateBookRTLToPoint(Vector3 followLocation) => UpdateToPoint(BottomRightTurn, followLocation);

    public void UpdateBookTOPRTLToPoint(Vector3 followLocation) => UpdateToPoint(TopRightTurn, followLocation);

    /// <summary>The top-right turn with the corner held by the bottom constraint.</summary>
    public void UpdateBookTOPRTLToPoint2(Vector3 followLocation) => UpdateToPoint(TopRightTurnBottomHeld, followLocation);

    public void UpdateBookLTRToPoint(Vector3 followLocation) => UpdateToPoint(BottomLeftTurn, followLocation);

    public void UpdateBookTOPLTRToPoint(Vector3 followLocation) => UpdateToPoint(TopLeftTurn, followLocation);

    /// <summary>
    /// Poses all elements from the follow point alone, so it can be called repeatedly with any
    /// point. Reparent keeps the world pose, and the order of reparenting decides what the turning
    /// clip carries along.
    /// </summary>
    void UpdateToPoint(in TurnShape turn, Vector3 followLocation)
    {
        mode = turn.Mode;
        f = followLocation;
        // The elements are fetched before any transform changes, so a missing one throws with the
        // hierarchy untouched, though mode and f are already set.
        var clip = Need(ClippingPlane);
        var nextClip = Need(NextPageClip);
        // The moving face is the back of the peeled page; the other face is its front, which stays
        // flat.
        var moving = Need(turn.RightToLeft ? Right : Left);
        var other = Need(turn.RightToLeft ? Left : Right);
        var openPage = Need(turn.RightToLeft ? RightNext : LeftNext);
        var shadow = Need(turn.RightToLeft ? Shadow : ShadowLTR);
        var bookCorner = turn.RightToLeft ? (turn.TopCorner ? etr : ebr) : (turn.TopCorner ? etl : ebl);

        // The last update left the shadow under the moving face. It returns to the clip because
        // its zero local pose means the fold line.
        Reparent(shadow, clip);
        if (turn.ShadowPivot is { } shadowPivot) shadow.PivotPoint = shadowPivot;
        shadow.Transform.LocalPosition = Vector3.Zero;
        shadow.Transform.LocalRotation = Quaternion.Identity;

        Reparent(moving, clip);
        // The flat front and the uncovered page leave the masks first, otherwise turning the masks
        // would tilt them too.
        Reparent(other, Panel);
        Reparent(openPage, Panel);

        c = turn.TopConstraint ? Calc_C_TOP_Position(followLocation) : Calc_C_Position(followLocation);
        f = followLocation;
        float angle = turn.TopFold ? Calc_T0_T1_TOP_Angle(c, bookCorner, out var t1) : Calc_T0_T1_Angle(c, bookCorner, out t1);
        if (turn.RightToLeft)
        {
            // A line has the same slope half a turn on, so this brings the angle to one sense
            // whether the foot lies above or below the midpoint. -135 stays and becomes -45; 104
            // drops to -76 and becomes 14.
            if (angle >= -90) angle -= 180;
            angle += 90;
        }
        else
        {
            // The mirror case: a raw -45 becomes 135, then 45.
            if (angle < 0) angle += 180;
            angle -= 90;
        }

        // A pivot x of 1 puts the clip's right edge on the fold, 0 its left edge, so the clip
        // covers the side the page turns towards.
        if (turn.ClipPivot is { } clipPivot) SetMaskPivot(clip, clipPivot, ref _clipPivot);
        Turn(clip, angle);
        Place(clip, t1);

        if (turn.FacePivot is { } facePivot) (turn.PivotOnLeft ? Need(Left) : Need(Right)).PivotPoint = facePivot;
        Place(moving, c);
        // The face's edge runs from the dragged corner to the fold's foot. A left page is held by
        // its right corner, so its edge runs the other way and needs the extra 180 degrees.
        float faceAngle = MathF.Atan2(t1.Y - c.Y, t1.X - c.X) * DegreesPerRadian;
        Turn(moving, turn.RightToLeft ? faceAngle : faceAngle - 180);

        // Same angle and foot as the clip but the opposite pivot side, so the two masks meet along
        // the fold.
        Turn(nextClip, angle);
        Place(nextClip, t1);
        // Joins the mask after it has been turned, so the page itself stays flat and is merely
        // cut.
        Reparent(openPage, nextClip);

        Reparent(other, clip);
        other.Transform.SetAsFirstSibling();

        // Done last, so the shadow keeps its place on the fold while hanging under the posed face.
        Reparent(shadow, moving);
    }

    /// <summary>Starts peeling the right page from its bottom corner at <paramref name="point"/>; nothing past the last page.</summary>
    public void DragRightPageToPoint(Vector3 point)
    {
        // Also covers an empty book. With 5 pages a drag at 4 is allowed and shows the background
        // for the missing pages.
        if (currentPage >= bookPages.Length) return;
        StartRightDrag(FlipMode.RightToLeft, point, new Vector2(0, 0.12f), new Vector2(1, 0.35f));
        // Poses the page at once instead of waiting for the next Update.
        UpdateBookRTLToPoint(f);
    }

    /// <summary>Starts peeling the right page from its top corner.</summary>
    public void DragTopRightPageToPoint(Vector3 point)
    {
        Log.Info("DragTopRightPageToPoint " + point);
        if (currentPage >= bookPages.Length) return;
        // The clip pivot's 0.85 lasts until the update below sets 0.65; the next clip keeps 0.88.
        StartRightDrag(FlipMode.RightTopToLeft, point, new Vector2(0, 0.88f), new Vector2(1, 0.85f));
        UpdateBookTOPRTLToPoint(f);
    }

    /// <summary>
    /// At currentPage 2 the front (Left) shows page 2, the back (Right) page 3 and RightNext page 4
    /// beneath them.
    /// </summary>
    void StartRightDrag(FlipMode turn, Vector3 point, Vector2 nextClipPivot, Vector2 clipPivot)
    {
        pageDragging = true;
        mode = turn;
        f = point;
        SetMaskPivot(Need(NextPageClip), nextClipPivot, ref _nextClipPivot);
        SetMaskPivot(Need(ClippingPlane), clipPivot, ref _clipPivot);
        var left = Need(Left);
        var right = Need(Right);
        var rightNext = Need(RightNext);
        // An earlier left turn leaves this pivot on the right edge; lying over the right page
        // needs the bottom-left corner.
        SetPivot(left, 0, 0);
        ShowAt(left, rightNext, PageOrBackground(currentPage));
        left.Transform.SetAsFirstSibling();
        ShowAt(right, rightNext, PageOrBackground(currentPage + 1));
        rightNext.MainTexture = PageOrBackground(currentPage + 2);
        Need(LeftNext).Transform.SetAsFirstSibling();
        if (enableShadowEffect) Need(Shadow).SceneObject.SetActive(true);
    }

    /// <summary>Starts peeling the left page from its bottom corner; nothing before the first page.</summary>
    public void DragLeftPageToPoint(Vector3 point)
    {
        if (currentPage <= 0) return;
        StartLeftDrag(FlipMode.LeftToRight, point);
        UpdateBookLTRToPoint(f);
    }

    /// <summary>Starts peeling the left page from its top corner.</summary>
    public void DragTopLeftPageToPoint(Vector3 point)
    {
        if (currentPage <= 0) return;
        StartLeftDrag(FlipMode.LeftTopToRight, point);
        UpdateBookTOPLTRToPoint(f);
    }

    /// <summary>
    /// At currentPage 4 the front (Right) shows page 3, the back (Left) page 2 and LeftNext page 1
    /// beneath them.
    /// </summary>
    void StartLeftDrag(FlipMode turn, Vector3 point)
    {
        pageDragging = true;
        mode = turn;
        f = point;
        SetMaskPivot(Need(NextPageClip), new Vector2(1, 0.12f), ref _nextClipPivot);
        SetMaskPivot(Need(ClippingPlane), new Vector2(0, 0.35f), ref _clipPivot);
        var left = Need(Left);
        var right = Need(Right);
        var leftNext = Need(LeftNext);
        ShowAt(right, leftNext, PageOrBackground(currentPage - 1));
        right.Transform.SetAsFirstSibling();
        SetPivot(left, 1, 0);
        // A right drag starts below the page count and adds 2, so 5 pages lead to at most 6, and 6
        // - 2 is still the last index.
        ShowAt(left, leftNext, currentPage >= 2 ? bookPages[currentPage - 2] : background);
        leftNext.MainTexture = currentPage >= 3 ? bookPages[currentPage - 3] : background;
        Need(RightNext).Transform.SetAsFirstSibling();
        if (enableShadowEffect) Need(ShadowLTR).SceneObject.SetActive(true);
    }

    void ShowAt(UITexture face, UITexture at, Texture2D? page)
    {
        face.SceneObject.SetActive(true);
        face.Transform.Position = at.Transform.Position;
        // Clears the tilt left by the previous turn.
        Turn(face, 0);
        face.MainTexture = page;
    }

    Vector3 PointerInBook() => new(UIPointer.ScreenToLocal(PanelTransform, Engine.Input.Input.MousePosition), 0);

    public void OnMouseDragRightPage()
    {
        Log.Info("OnMouseDragRightPage " + Engine.Input.Input.MousePosition);
        if (!interactable) return;
        // The hook runs before the drag begins here and for the top-left corner; for the other two
        // corners it runs afterwards. It is called even if the drag is then refused at the end of
        // the book.
        CallHook(m_luaDragFuc);
        DragRightPageToPoint(PointerInBook());
    }

    public void OnMouseDragTopRightPage()
    {
        Log.Info("OnMouseDragTopRightPage " + Engine.Input.Input.MousePosition);
        if (!interactable) return;
        DragTopRightPageToPoint(PointerInBook());
        CallHook(m_luaDragFuc);
    }

    public void OnMouseDragLeftPage()
    {
        if (!interactable) return;
        DragLeftPageToPoint(PointerInBook());
        CallHook(m_luaDragFuc);
    }

    public void OnMouseDragtTopLeftPage()
    {
        if (!interactable) return;
        CallHook(m_luaDragFuc);
        DragTopLeftPageToPoint(PointerInBook());
    }

    public void OnMouseRelease()
    {
        if (interactable) ReleasePage();
    }

    /// <summary>Ends a drag: the page turns when its corner was let go nearer the far corner than its own, else falls back.</summary>
    public void ReleasePage()
    {
        if (!pageDragging) return;
        // Cleared before the tween starts, so Update stops pulling the page towards the pointer.
        pageDragging = false;
        float dL = Distance(c, ebl), dR = Distance(c, ebr), dTL = Distance(c, etl), dTR = Distance(c, etr);
        // Uses the constrained corner. With book corners at x -100 and 100, a right page let go at
        // x 10 on the bottom edge is 110 from the left and 90 from the right, so it falls back. A
        // tie turns the page.
        bool fallBack = mode switch
        {
            FlipMode.RightToLeft => dL > dR,
            FlipMode.LeftToRight => dL < dR,
            FlipMode.RightTopToLeft => dTL > dTR,
            FlipMode.LeftTopToRight => dTL < dTR,
            _ => false,
        };
        if (fallBack) TweenBack();
        else TweenForward();
    }

    /// <summary>Finishes the turn: the corner goes to the far side and the page turns.</summary>
    public void TweenForward()
    {
        Vector3? target = mode switch
        {
            FlipMode.RightToLeft => ebl,
            FlipMode.RightTopToLeft => etl,
            FlipMode.LeftToRight => ebr,
            FlipMode.LeftTopToRight => etr,
            _ => null,
        };
        // With mode None there is no target and nothing starts.
        if (target is { } to) currentCoroutine = TweenTo(to, TurnSeconds, Flip);
    }

    /// <summary>Lets the page fall back to where it lay.</summary>
    public void TweenBack()
    {
        switch (mode)
        {
            case FlipMode.RightToLeft: currentCoroutine = TweenTo(ebr, TurnSeconds, FellBackRight); break;
            case FlipMode.RightTopToLeft: currentCoroutine = TweenTo(etr, TurnSeconds, FellBackRight); break;
            case FlipMode.LeftToRight: currentCoroutine = TweenTo(ebl, TurnSeconds, FellBackLeft); break;
            case FlipMode.LeftTopToRight: currentCoroutine = TweenTo(etl, TurnSeconds, FellBackLeft); break;
        }
    }

    void FellBackRight() => FellBack(Need(RightNext), Need(Right));

    void FellBackLeft() => FellBack(Need(LeftNext), Need(Left));

    void FellBack(UITexture openPage, UITexture face)
    {
        // currentPage has not changed, so this restores the images that the drag replaced.
        UpdateSprites();
        Reparent(openPage, Panel);
        Reparent(face, Panel);
        Need(Left).SceneObject.SetActive(false);
        Need(Right).SceneObject.SetActive(false);
        // Needed when TweenBack is called without ReleasePage.
        pageDragging = false;
    }

    /// <summary>Moves the corner to <paramref name="to"/> in steps of 0.025 s, then runs <paramref name="onFinish"/> and the end hook.</summary>
    public Coroutine TweenTo(Vector3 to, float duration, Action? onFinish) => StartCoroutine(TweenToRoutine(to, duration, onFinish));

    /// <summary>
    /// The last step is left to onFinish, which puts the elements in their final state. For 0.15 s
    /// there are 6 steps, so 5 moves cover five sixths of the way. A duration under one step goes
    /// straight to onFinish.
    /// </summary>
    IEnumerator TweenToRoutine(Vector3 to, float duration, Action? onFinish)
    {
        int steps = (int)(duration / StepSeconds);
        var step = steps > 0 ? (to - f) / steps : Vector3.Zero;
        for (int i = 0; i < steps - 1; i++)
        {
            // Each update stores its point in f, so adding the fixed step again advances the
            // corner.
            UpdateCurrentMode(f + step);
            yield return new WaitForSeconds(StepSeconds);
        }
        // Without onFinish the end hook is not called either.
        if (onFinish == null) yield break;
        onFinish();
        CallHook(m_luaEndFuc);
    }

    /// <summary>The turn itself: two pages on (or back), every element home, the new pages shown, the listeners told.</summary>
    void Flip()
    {
        // Must come before UpdateSprites, which picks the images from currentPage.
        currentPage += mode is FlipMode.RightToLeft or FlipMode.RightTopToLeft ? 2 : -2;
        var panel = Panel;
        Reparent(Need(LeftNext), panel);
        Reparent(Need(Left), panel);
        Reparent(Need(Right), panel);
        Reparent(Need(RightNext), panel);
        Need(Left).SceneObject.SetActive(false);
        Need(Right).SceneObject.SetActive(false);
        UpdateSprites();
        Need(Shadow).SceneObject.SetActive(false);
        Need(ShadowLTR).SceneObject.SetActive(false);
        // Iterates over a copy, so a listener may add or remove listeners. They run before the end
        // hook.
        foreach (var listener in OnFlip.ToArray()) listener();
    }
}

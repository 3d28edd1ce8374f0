using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A stack of page images lying open as a book: dragging a corner of the right page (or the left one) peels the
/// page over with a folded flap, a clipped underside and a shadow; on release the page turns (two pages on) or
/// falls back. All geometry is flat, in the local units of <see cref="BookPanel"/> (origin at its centre, the
/// spine the vertical line through it). The scripts give the pages, set hooks and may drive every step.
/// </summary>
[LuaBind]
public partial class Book : Behaviour
{
    const float StepSeconds = 0.025f;
    const float TurnSeconds = 0.15f;
    const float DegreesPerRadian = 57.29578f;

    /// <summary>Its world scale stands for the canvas scale factor at start (1 without one).</summary>
    public UIRoot? canvas;
    /// <summary>Shown where no page exists.</summary>
    public Texture2D? background;
    /// <summary>The pages; page i lies open on the right when <see cref="currentPage"/> is i.</summary>
    public Texture2D?[] bookPages = [];
    public bool interactable = true;
    public bool enableShadowEffect = true;
    /// <summary>The page lying open on the right; the left shows the one before.</summary>
    public int currentPage;
    /// <summary>Listeners called after every completed turn.</summary>
    public List<Action> OnFlip = [];

    /// <summary>The book's rectangle.</summary>
    public UIWidget? BookPanel;
    /// <summary>The two pages lying open.</summary>
    public UITexture? LeftNext, RightNext;
    /// <summary>The two faces of the page being turned.</summary>
    public UITexture? Left, Right;
    /// <summary>Cuts the turning page along the fold.</summary>
    public UIPanel? ClippingPlane;
    /// <summary>Cuts the page uncovered under the fold.</summary>
    public UIPanel? NextPageClip;
    /// <summary>Fold shadows of right-to-left and left-to-right turns.</summary>
    public UITexture? Shadow, ShadowLTR;

    /// <summary>The two radii that limit the dragged corner: around the spine's bottom (top) and its top (bottom).</summary>
    [LuaHide] public float radius1, radius2;
    /// <summary>Spine bottom and top.</summary>
    [LuaHide] public Vector3 sb, st;
    /// <summary>The book's outer corners: bottom-right, bottom-left, top-right, top-left.</summary>
    [LuaHide] public Vector3 ebr, ebl, etr, etl;
    /// <summary>The dragged corner after the constraints.</summary>
    [LuaHide] public Vector3 c;
    /// <summary>The follow point: the pointer, smoothed.</summary>
    [LuaHide] public Vector3 f;
    [LuaHide] public bool pageDragging;
    /// <summary>The turn under way, or the last one made.</summary>
    [LuaHide] public FlipMode mode = FlipMode.None;
    [LuaHide] public LuaTable? m_luaTable;
    [LuaHide] public LuaFunction? m_luaEndFuc, m_luaDragFuc;

    Coroutine? currentCoroutine;
    Vector2 _clipPivot, _nextClipPivot;

    [LuaHide]
    public Book() { }

    /// <summary>The number of pages.</summary>
    public int TotalPageCount => bookPages.Length;

    public Vector3 EndBottomLeft => ebl;

    public Vector3 EndBottomRight => ebr;

    /// <summary>The panel's height.</summary>
    public float Height => Panel.Height;

    UIWidget Panel => BookPanel ?? throw Missing(nameof(BookPanel));

    Transform PanelTransform => Panel.Transform;

    static InvalidOperationException Missing(string name) => new($"Book: {name} is not set");

    protected override void Start()
    {
        float scale = canvas != null ? canvas.Transform.LossyScale.X : 1;
        float width = Panel.Width, height = Panel.Height;
        Need(Left).SceneObject.SetActive(false);
        Need(Right).SceneObject.SetActive(false);
        UpdateSprites();

        var p = PanelTransform.Position;
        float pw = (scale * width - 1) / 2, ph = scale * height / 2;
        sb = ToBook(p + new Vector3(0, -ph, 0));
        ebr = ToBook(p + new Vector3(pw, -ph, 0));
        ebl = ToBook(p + new Vector3(-pw, -ph, 0));
        etr = ToBook(p + new Vector3(pw, ph, 0));
        etl = ToBook(p + new Vector3(-pw, ph, 0));
        st = ToBook(p + new Vector3(0, ph, 0));
        radius1 = Vector2.Distance(Flat(sb), Flat(ebr));
        float w = pw / scale, h = height;
        radius2 = MathF.Sqrt(w * w + h * h);

        SetMaskSize(Need(ClippingPlane), new Vector2(2 * w, 2 * w + h), ref _clipPivot);
        SetMaskSize(Need(NextPageClip), new Vector2(w, h + 0.6f * w), ref _nextClipPivot);
        foreach (var shadow in (ReadOnlySpan<UITexture>)[Need(Shadow), Need(ShadowLTR)])
        {
            shadow.Width = w;
            shadow.Height = h + 0.6f * w;
        }
    }

    protected override void OnDestroy()
    {
        ReleaseEndHook();
        m_luaDragFuc?.Dispose();
        m_luaDragFuc = null;
    }

    /// <summary>While a drag is under way the follow point closes in on the pointer and the page follows it.</summary>
    protected override void Update()
    {
        if (pageDragging && interactable) UpdateBook();
    }

    public int getIntFilpMode() => (int)mode;

    public void setIntFilpMode(int value) => mode = (FlipMode)value;

    /// <summary>Releases the end hook and clears it.</summary>
    public void ReleaseEndHook()
    {
        m_luaEndFuc?.Dispose();
        m_luaEndFuc = null;
    }

    public void SetLuaTable(LuaTable? table) => m_luaTable = table;

    public void SetLuaEndFucntion(LuaFunction? function)
    {
        if (!ReferenceEquals(m_luaEndFuc, function)) m_luaEndFuc?.Dispose();
        m_luaEndFuc = function;
    }

    public void SetLuaDragFucntion(LuaFunction? function)
    {
        if (!ReferenceEquals(m_luaDragFuc, function)) m_luaDragFuc?.Dispose();
        m_luaDragFuc = function;
    }

    /// <summary>A world point in book space (the panel's local units, z dropped).</summary>
    public Vector3 transformPoint(Vector3 world) => ToBook(world);

    /// <summary>Loads the texture at <paramref name="path"/> of game <paramref name="gameId"/> into page slot
    /// <paramref name="index"/> when it arrives; the pages shown are not refreshed.</summary>
    public void SetSprite(int gameId, int index, string path)
    {
        var resources = GameResManager.Instance ?? throw new InvalidOperationException("Book.SetSprite: no game resource manager");
        resources.LoadGameTexture(gameId, path, texture => bookPages[index] = texture);
    }

    /// <summary>One step of the follow: the follow point moves towards the pointer and the current turn follows it.</summary>
    public void UpdateBook()
    {
        var pointer = UIPointer.ScreenToLocal(PanelTransform, Input.MousePosition);
        var p = new Vector3(pointer, 0);
        f += (p - f) * MathF.Min(1, 10 * Time.DeltaTime);
        UpdateCurrentMode(f);
    }

    void UpdateCurrentMode(Vector3 point)
    {
        switch (mode)
        {
            case FlipMode.RightToLeft: UpdateBookRTLToPoint(point); break;
            case FlipMode.RightTopToLeft: UpdateBookTOPRTLToPoint(point); break;
            case FlipMode.LeftToRight: UpdateBookLTRToPoint(point); break;
            case FlipMode.LeftTopToRight: UpdateBookTOPLTRToPoint(point); break;
        }
    }

    /// <summary>Shows the open pages: the left one before <see cref="currentPage"/>, the right one at it, the background past either end.</summary>
    void UpdateSprites()
    {
        Need(LeftNext).MainTexture = currentPage > 0 && currentPage <= bookPages.Length ? bookPages[currentPage - 1] : background;
        Need(RightNext).MainTexture = currentPage >= 0 && currentPage < bookPages.Length ? bookPages[currentPage] : background;
    }

    Texture2D? PageOrBackground(int index) => index >= 0 && index < bookPages.Length ? bookPages[index] : background;

    static T Need<T>(T? element) where T : class => element ?? throw Missing(typeof(T).Name);

    Vector3 ToBook(Vector3 world)
    {
        var local = PanelTransform.InverseTransformPoint(world);
        return new Vector3(local.X, local.Y, 0);
    }

    static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    /// <summary>Puts <paramref name="element"/> under <paramref name="parent"/>, keeping where it lies on screen.</summary>
    static void Reparent(Component element, Component parent) => element.Transform.SetParent(parent.Transform, true);

    void Place(Component element, Vector3 bookPoint) => element.Transform.Position = PanelTransform.TransformPoint(bookPoint);

    void Turn(Component element, float degrees) =>
        element.Transform.Rotation = PanelTransform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / DegreesPerRadian);

    static void SetPivot(UIWidget widget, float x, float y) => widget.PivotPoint = new Vector2(x, y);

    /// <summary>A mask's pivot: the point of its clip rectangle that lies on its position.</summary>
    static void SetMaskPivot(UIPanel mask, Vector2 pivot, ref Vector2 stored)
    {
        stored = pivot;
        mask.ClipOffset = (new Vector2(0.5f) - pivot) * mask.ClipSize;
    }

    static void SetMaskSize(UIPanel mask, Vector2 size, ref Vector2 pivot)
    {
        mask.ClipSize = size;
        mask.ClipOffset = (new Vector2(0.5f) - pivot) * size;
    }

    void CallHook(LuaFunction? hook)
    {
        if (hook == null) return;
        if (m_luaTable != null) hook.Invoke(m_luaTable, SceneObject);
        else hook.Invoke(SceneObject);
    }
}

using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// Shows a script error that the log reports during play over the whole scene. For content development
/// (<see cref="Detailed"/>) it shows the message, the script file and line and the traceback, F5 reloads and Esc
/// dismisses; for a player it shows a small notice that a click or Esc dismisses, never the trace.
/// </summary>
public sealed class ScriptErrorScreen : Behaviour
{
    public const string ObjectName = "ScriptErrorScreen";
    public const string DetailedHint = "press F5 to reload, Esc to dismiss";
    public const string NoticeText = "出现了一个错误，已记入日志（点击关闭）";
    const int RootDepth = 1000;
    const float Margin = 48;

    static readonly Color Backdrop = new(16, 14, 22, 235), Accent = new(236, 96, 88), Text = new(240, 236, 228),
        Dim = new(170, 164, 156), NoticeBack = new(40, 30, 34, 230);

    SceneObject? _shown;
    ScriptError? _dismissed;
    int _dismissedFrame = -1;

    /// <summary>Full details and the F5/Esc keys (content development) instead of the player's notice.</summary>
    public bool Detailed;

    /// <summary>What F5 does in detailed mode; the screen is dismissed first.</summary>
    public Action? Reload;

    public ScriptError? Shown { get; private set; }

    /// <summary>True while the screen is up and in the frame it was dismissed by Esc: the back key is its own then.</summary>
    public bool HoldsBackKey => Shown != null || _dismissedFrame == Time.FrameCount;

    /// <summary>Puts the screen on its own kept-alive object with a UI root above every other.</summary>
    public static ScriptErrorScreen Attach(bool detailed, Action? reload = null)
    {
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        host.AddComponent<UIRoot>().Depth = RootDepth;
        var screen = host.AddComponent<ScriptErrorScreen>();
        screen.Detailed = detailed;
        screen.Reload = reload;
        return screen;
    }

    protected override void OnEnable() => Log.EntryReceived += OnLogEntry;

    protected override void OnDisable() => Log.EntryReceived -= OnLogEntry;

    void OnLogEntry(LogEntry entry)
    {
        if (entry.Kind == LogKind.Error && ScriptError.From(entry.Exception) is { } error) Show(error);
    }

    /// <summary>Shows the error, replacing any shown before; the error last dismissed stays dismissed when it comes again
    /// (a script failing every frame).</summary>
    public void Show(ScriptError error)
    {
        if (error == Shown || error == _dismissed) return;
        Clear();
        Shown = error;
        _shown = Detailed ? BuildDetails(error) : BuildNotice();
    }

    public void Dismiss()
    {
        if (Shown == null) return;
        _dismissed = Shown;
        Clear();
        _dismissedFrame = Time.FrameCount;
    }

    /// <summary>Takes the screen down without holding the error back should it come again (it was mended).</summary>
    public void Close()
    {
        Clear();
        _dismissed = null;
    }

    protected override void Update()
    {
        if (Shown == null) return;
        if (Input.GetKeyDown(Key.Escape)) Dismiss();
        else if (Detailed && Reload != null && Input.GetKeyDown(Key.F5))
        {
            Dismiss();
            _dismissed = null;
            Reload();
        }
    }

    protected override void OnDestroy() => Log.EntryReceived -= OnLogEntry;

    void Clear()
    {
        Shown = null;
        if (_shown != null) DestroyImmediate(_shown);
        _shown = null;
    }

    SceneObject BuildDetails(ScriptError error)
    {
        var panel = Child(SceneObject, "Details", Vector2.Zero);
        panel.AddComponent<UIPanel>().Depth = 0;
        var back = panel.AddComponent<UITexture>();
        (back.Width, back.Height, back.Color) = (4000, 4000, Backdrop);
        panel.AddComponent<UICollider>();

        float left = -640 + Margin, width = 1280 - 2 * Margin, y = 360 - Margin;
        y -= Line(panel, "Title", "Script error", 34, Accent, left, y, width, 0).Y + 14;
        if (error.Location != null) y -= Line(panel, "Location", error.Location, 24, Dim, left, y, width, 0).Y + 10;
        y -= Line(panel, "Message", error.Message, 26, Text, left, y, width, 160).Y + 24;
        float hintTop = -360 + Margin + 30;
        if (error.Traceback.Length > 0)
            Line(panel, "Traceback", error.Traceback.Replace("\t", "    "), 19, Dim, left, y, width, MathF.Max(40, y - hintTop - 16));
        Line(panel, "Hint", DetailedHint, 22, Accent, left, hintTop, width, 0);
        return panel;
    }

    SceneObject BuildNotice()
    {
        var notice = Child(SceneObject, "Notice", new Vector2(0, -300));
        notice.AddComponent<UIPanel>().Depth = 0;
        var back = notice.AddComponent<UITexture>();
        (back.Width, back.Height, back.Color) = (620, 56, NoticeBack);
        notice.AddComponent<UICollider>();
        UIEventListener.Get(notice).OnClick = _ => Dismiss();
        var label = Child(notice, "Text", Vector2.Zero).AddComponent<Label>();
        (label.Text, label.FontSize, label.Color, label.Depth) = (NoticeText, 24, Text, 1);
        return notice;
    }

    /// <summary>A left-aligned label whose top-left corner is at (x, y); returns the size it takes.</summary>
    static Vector2 Line(SceneObject parent, string name, string text, float size, Color color, float x, float y, float width, float height)
    {
        var label = Child(parent, name, new Vector2(x, y)).AddComponent<Label>();
        (label.Text, label.FontSize, label.Color, label.Depth) = (text, size, color, 1);
        (label.Pivot, label.Alignment, label.Width, label.Height) = (UIPivot.TopLeft, TextAlignment.Left, width, height);
        if (height > 0) label.Overflow = TextOverflow.Ellipsis;
        var printed = label.PrintedSize;
        return new Vector2(printed.X, height > 0 ? MathF.Min(height, printed.Y) : printed.Y);
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(position, 0);
        return child;
    }
}

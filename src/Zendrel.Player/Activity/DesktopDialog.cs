using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>
/// A small dialog drawn in the game window over everything the scripts show: a title, a text, a picture when given
/// and a row of buttons. The desktop's stand-ins for the phone's apps (the WeChat app, the payment apps, the captcha)
/// ask the player with it. One dialog at a time: a new one replaces the one shown, which counts as closed.
/// </summary>
public sealed class DesktopDialog : Behaviour
{
    public const string ObjectName = "DesktopDialog";
    const int RootDepth = 900;
    const float Width = 560, ButtonWidth = 200, ButtonHeight = 60, PictureSize = 200;

    static readonly Color Shade = new(0, 0, 0, 150), Card = new(250, 248, 244), TitleColor = new(30, 30, 30),
        TextColor = new(80, 80, 80), Primary = new(7, 193, 96), Secondary = new(225, 225, 225), PrimaryText = new(255, 255, 255);

    SceneObject? _shown;
    Action? _onClosed;

    /// <summary>The dialog's title while one is shown, else null.</summary>
    public string? Title { get; private set; }

    /// <summary>The button labels of the dialog shown, in order.</summary>
    public IReadOnlyList<string> Buttons { get; private set; } = [];

    public static DesktopDialog Find()
    {
        var host = SceneObject.Find(ObjectName);
        if (host?.GetComponent<DesktopDialog>() is { } dialog) return dialog;
        host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        host.AddComponent<UIRoot>().Depth = RootDepth;
        return host.AddComponent<DesktopDialog>();
    }

    /// <summary>Shows the dialog; the first button is the main one. <paramref name="onClosed"/> runs when another
    /// dialog replaces this one before a button was pressed.</summary>
    public void Show(string title, string text, Texture2D? picture, IReadOnlyList<(string Label, Action Pressed)> buttons, Action? onClosed = null)
    {
        Dismiss();
        Title = title;
        Buttons = [.. buttons.Select(b => b.Label)];
        _onClosed = onClosed;
        var root = Child(SceneObject, "Dialog", Vector2.Zero);
        root.AddComponent<UIPanel>().Depth = 0;
        var shade = root.AddComponent<UITexture>();
        (shade.Width, shade.Height, shade.Color) = (4000, 4000, Shade);
        root.AddComponent<UICollider>();

        var card = Child(root, "Card", Vector2.Zero);
        var textLabel = AddLabel(card, "Text", text, 22, TextColor, 0, Width - 60, 0);
        var textHeight = Math.Clamp(textLabel.PrintedSize.Y, 40, 240);
        (textLabel.Height, textLabel.Overflow) = (textHeight, TextOverflow.Ellipsis);
        var height = 90 + textHeight + (picture != null ? PictureSize + 20 : 0) + ButtonHeight + 50;
        var back = card.AddComponent<UITexture>();
        (back.Width, back.Height, back.Color, back.Depth) = (Width, height, Card, 1);
        card.AddComponent<UICollider>();

        var top = height / 2;
        AddLabel(card, "Title", title, 30, TitleColor, top - 50, Width - 40, 0);
        var y = top - 90;
        textLabel.Transform.LocalPosition = new Vector3(0, y - textHeight / 2, 0);
        y -= textHeight + 10;
        if (picture != null)
        {
            var image = Child(card, "Picture", new Vector2(0, y - PictureSize / 2)).AddComponent<UITexture>();
            var scale = PictureSize / Math.Max(picture.Width, picture.Height);
            (image.MainTexture, image.Width, image.Height, image.Depth) = (picture, picture.Width * scale, picture.Height * scale, 2);
        }
        var gap = 24f;
        var left = -(buttons.Count * ButtonWidth + (buttons.Count - 1) * gap) / 2 + ButtonWidth / 2;
        for (var i = 0; i < buttons.Count; i++)
        {
            var (label, pressed) = buttons[i];
            var button = Child(card, "Button_" + (i + 1), new Vector2(left + i * (ButtonWidth + gap), -top + 30 + ButtonHeight / 2));
            var face = button.AddComponent<UITexture>();
            (face.Width, face.Height, face.Color, face.Depth) = (ButtonWidth, ButtonHeight, i == 0 ? Primary : Secondary, 2);
            button.AddComponent<UICollider>();
            UIEventListener.Get(button).OnClick = _ => Press(pressed);
            AddLabel(button, "Label", label, 24, i == 0 ? PrimaryText : TitleColor, 0, ButtonWidth, 0);
        }
        _shown = root;
    }

    /// <summary>Presses the button of that label, as a click on it does; false when no such button is shown.</summary>
    public bool Press(string label)
    {
        if (_shown == null) return false;
        var index = Buttons.ToList().IndexOf(label);
        if (index < 0) return false;
        var button = _shown.Transform.Find("Card/Button_" + (index + 1))?.SceneObject;
        if (button?.GetComponent<UIEventListener>()?.OnClick is not { } click) return false;
        click(button);
        return true;
    }

    void Press(Action pressed)
    {
        _onClosed = null;
        Clear();
        pressed();
    }

    /// <summary>Takes the dialog down as closed without an answer.</summary>
    public void Dismiss()
    {
        var closed = _onClosed;
        _onClosed = null;
        Clear();
        closed?.Invoke();
    }

    void Clear()
    {
        Title = null;
        Buttons = [];
        if (_shown != null) DestroyImmediate(_shown);
        _shown = null;
    }

    static Label AddLabel(SceneObject parent, string name, string text, float size, Color color, float y, float width, float height)
    {
        var label = Child(parent, name, new Vector2(0, y)).AddComponent<Label>();
        (label.Text, label.FontSize, label.Color, label.Depth, label.Width) = (text, size, color, 3, width);
        if (height > 0) (label.Height, label.Overflow) = (height, TextOverflow.Ellipsis);
        return label;
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(position, 0);
        return child;
    }
}

/*
 * Turns pointer events and the enabled switch into one visual state and runs the click callbacks.
 * The handlers and IsEnabled only record flags and then call Refresh, which derives State from
 * them and writes the colour and sprite to the target. Start calls it once as well, so the target
 * shows the right look before any event.
 */
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

public enum UIButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable widget: its target (the widget on the same object unless set) takes the colour, and the sprite
/// when names are given, of the current state. A disabled button keeps blocking the pointer but ignores it.
/// </summary>
public class UIButton : Behaviour, IPointerHandler
{
    public UIWidget? Target;
    public Color NormalColor = Color.White;
    public Color HoverColor = new(255, 236, 200);
    public Color PressedColor = new(200, 180, 140);
    public Color DisabledColor = new(140, 140, 140, 200);
    /// <summary>Sprite names per state for a sprite target; empty keeps the current sprite.</summary>
    public string NormalSprite = "", HoverSprite = "", PressedSprite = "", DisabledSprite = "";
    public readonly List<Action> OnClick = [];

    private bool _enabled = true;
    private bool _hovered, _pressed;

    public UIButtonState State { get; private set; } = UIButtonState.Normal;

    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Forgetting the press and hover makes a button that is enabled again start from
            // Normal, unless the pointer has reported itself since.
            if (!value) _pressed = _hovered = false;
            Refresh();
        }
    }

    protected override void Awake()
    {
        // Without a collider the pointer would pass through and none of the handlers below would
        // be called.
        if (GetComponent<UICollider>() == null) SceneObject.AddComponent<UICollider>();
    }

    protected override void Start()
    {
        // Remembers the sprite already shown, so there is a name to return to after a state with
        // its own sprite.
        if (NormalSprite.Length == 0 && ResolvedTarget is UISprite sprite) NormalSprite = sprite.SpriteName;
        Refresh();
    }

    private UIWidget? ResolvedTarget => Target ?? GetComponent<UIWidget>();

    void IPointerHandler.OnHover(bool isOver)
    {
        _hovered = isOver;
        Refresh();
    }

    void IPointerHandler.OnPress(bool isPressed)
    {
        _pressed = isPressed;
        Refresh();
    }

    /// <summary>
    /// Implemented explicitly because the class already uses the name OnClick for its callback
    /// list.
    /// </summary>
    void IPointerHandler.OnClick()
    {
        if (_enabled) UICallbacks.Invoke(OnClick, $"button '{SceneObject.Name}'");
    }

    private void Refresh()
    {
        // Disabled wins over pressed, and pressed over hover, so a held button under the pointer
        // shows Pressed.
        State = !_enabled ? UIButtonState.Disabled : _pressed ? UIButtonState.Pressed : _hovered ? UIButtonState.Hover : UIButtonState.Normal;
        if (ResolvedTarget is not { } target) return;
        target.Color = State switch
        {
            UIButtonState.Hover => HoverColor,
            UIButtonState.Pressed => PressedColor,
            UIButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        if (target is UISprite sprite)
        {
            var name = State switch
            {
                UIButtonState.Hover => HoverSprite,
                UIButtonState.Pressed => PressedSprite,
                UIButtonState.Disabled => DisabledSprite,
                _ => NormalSprite,
            };
            // A state without a sprite falls back to the normal one: with HoverSprite empty and
            // NormalSprite "box", hovering shows "box". The current sprite stays only when both
            // are empty.
            if (name.Length > 0) sprite.SpriteName = name;
            else if (NormalSprite.Length > 0) sprite.SpriteName = NormalSprite;
        }
    }
}

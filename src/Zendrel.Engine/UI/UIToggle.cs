namespace Zendrel.Engine.UI;

/// <summary>
/// An on/off control switched by a click. Toggles sharing a non-zero <see cref="Group"/> are exclusive: turning
/// one on turns the others off, and the one that is on stays on when clicked unless <see cref="OptionCanBeNone"/>.
/// </summary>
public class UIToggle : Behaviour, IPointerHandler
{
    public int Group;
    public bool OptionCanBeNone;
    /// <summary>Shown while on, hidden while off.</summary>
    public UIWidget? Checkmark;
    /// <summary>The value before the first frame.</summary>
    public bool StartsActive;
    public readonly List<Action<bool>> OnChange = [];

    private bool _value;
    private bool _started;

    public bool Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The toggle of <paramref name="group"/> that is on, if any.</summary>
    public static UIToggle? GetActiveToggle(int group) =>
        group == 0 ? null : SceneObject.FindObjectsOfType<UIToggle>().FirstOrDefault(t => t.Group == group && t._value);

    protected override void Awake()
    {
        if (GetComponent<UICollider>() == null) SceneObject.AddComponent<UICollider>();
    }

    protected override void Start()
    {
        if (!_started) Set(StartsActive, notify: false);
        ShowCheckmark();
    }

    void IPointerHandler.OnClick()
    {
        if (Group != 0 && _value && !OptionCanBeNone) return;
        Value = !_value;
    }

    private void Set(bool value, bool notify)
    {
        _started = true;
        if (value && Group != 0)
            foreach (var other in SceneObject.FindObjectsOfType<UIToggle>(includeInactive: true))
                if (other != this && other.Group == Group && other._value) other.Set(false, notify);
        if (_value == value) return;
        _value = value;
        ShowCheckmark();
        if (notify) UICallbacks.Invoke(OnChange, value, $"toggle '{SceneObject.Name}'");
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Alpha = _value ? 1 : 0;
    }
}

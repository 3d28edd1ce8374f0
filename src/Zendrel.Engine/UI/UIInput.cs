/*
 * Edits one line of text from the keyboard and shows it through a label. UIPointer holds the
 * selection and reports changes to it through OnSelect; while this object is selected, Update
 * polls the keys each frame. Typing, pasting and deleting go through Replace, which places the
 * caret and hands the new text to SetValue, the one place that stores it, refreshes the label and
 * calls OnChange. Caret and anchor are UTF-16 indices into the value, and ShowText converts them
 * to code point counts for the label.
 */
using System.Text;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

public enum UIInputType { Standard, Password }

/// <summary>What a text input accepts as typed.</summary>
public enum UIInputValidation { None, Integer, Float }

/// <summary>
/// A one-line text field shown through a label. A press selects it; while selected it takes the window's typed
/// text (any script, Chinese included) and editing keys, with a caret and a selection. Enter submits and
/// releases the keyboard. <see cref="CharacterLimit"/> counts characters (code points), 0 for no limit.
/// </summary>
public class UIInput : Behaviour, IPointerHandler
{
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    public Label? Label;
    public string DefaultText = "";
    public Color PlaceholderColor = new(150, 150, 150);
    public int CharacterLimit;
    public UIInputType InputType = UIInputType.Standard;
    public UIInputValidation Validation = UIInputValidation.None;
    public readonly List<Action<string>> OnChange = [];
    public readonly List<Action<string>> OnSubmit = [];

    private string _value = "";
    /// <summary>
    /// The caret is the end that moves and the anchor the end that stays, so either may come first;
    /// equal means nothing is selected.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// The label's own colour, taken by the first ShowText before the placeholder colour can
    /// overwrite it.
    /// </summary>
    private Color? _textColor;
    private float _lastEdit;
    private readonly Dictionary<Key, float> _repeatAt = [];

    public string Value
    {
        get => _value;
        // Null becomes empty text. Setting from code also calls OnChange when the text changes,
        // and applies the character limit but not Validation.
        set => SetValue(value ?? "", notify: true);
    }

    public bool IsSelected
    {
        get => UIPointer.SelectedObject == SceneObject;
        set
        {
            if (value) UIPointer.SelectedObject = SceneObject;
            else if (IsSelected) UIPointer.SelectedObject = null;
        }
    }

    /// <summary>Caret and selection anchor as indices into <see cref="Value"/>.</summary>
    public int CaretPosition => _caret;
    public string SelectedText => _value[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)];

    protected override void Awake()
    {
        // The pointer's hit test finds only widgets with a collider, so without one a press could
        // not select the input.
        if (GetComponent<UICollider>() == null) SceneObject.AddComponent<UICollider>();
    }

    protected override void Start()
    {
        Label ??= GetComponentInChildren<Label>();
        ShowText();
    }

    protected override void Update()
    {
        if (IsSelected) HandleKeyboard();
        ShowText();
    }

    void IPointerHandler.OnSelect(bool selected)
    {
        if (selected) _caret = _anchor = _value.Length;
        _lastEdit = Time.UnscaledTime;
        ShowText();
    }

    /// <summary>Types <paramref name="text"/> at the caret, as if from the keyboard.</summary>
    public void Insert(string text)
    {
        // Goes rune by rune, so a surrogate pair is never split and each check sees the runes
        // already inserted: "1a2" into an empty Integer field gives "12".
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || !Accepts(rune)) continue;
            int start = Math.Min(_caret, _anchor), end = Math.Max(_caret, _anchor);
            // Counts what remains once the selection is replaced. Without this check, typing x at
            // the start of "abc" with a limit of 3 would give "xab", as SetValue trims the end.
            if (CharacterLimit > 0 && RuneCount(_value) - RuneCount(_value[start..end]) >= CharacterLimit) continue;
            var piece = rune.ToString();
            Replace(start, end, piece, start + piece.Length);
        }
    }

    private void HandleKeyboard()
    {
        bool ctrl = Input.Input.GetKey(Key.LeftControl) || Input.Input.GetKey(Key.RightControl);
        bool shift = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            UICallbacks.Invoke(OnSubmit, _value, $"input '{SceneObject.Name}'");
            IsSelected = false;
            return;
        }
        if (Input.Input.GetKeyDown(Key.Escape))
        {
            IsSelected = false;
            return;
        }
        if (ctrl)
        {
            if (Input.Input.GetKeyDown(Key.A)) (_anchor, _caret) = (0, _value.Length);
            bool secret = InputType == UIInputType.Password;
            if (Input.Input.GetKeyDown(Key.C) && !secret && _caret != _anchor) Clipboard.Text = SelectedText;
            if (Input.Input.GetKeyDown(Key.X) && !secret && _caret != _anchor)
            {
                Clipboard.Text = SelectedText;
                DeleteSelection();
            }
            // Line breaks become spaces here because Insert drops control characters, which would
            // join the words: "a\r\nb" pastes as "a b".
            if (Input.Input.GetKeyDown(Key.V)) Insert(Clipboard.Text.Replace("\r", "").Replace('\n', ' '));
        }
        else if (Input.Input.InputString.Length > 0) Insert(Input.Input.InputString);

        if (Fires(Key.Backspace))
        {
            if (_caret != _anchor) DeleteSelection();
            else if (_caret > 0) Replace(PreviousBoundary(_caret), _caret, "", PreviousBoundary(_caret));
        }
        if (Fires(Key.Delete))
        {
            if (_caret != _anchor) DeleteSelection();
            else if (_caret < _value.Length) Replace(_caret, NextBoundary(_caret), "", _caret);
        }
        // Without shift, an arrow collapses a selection to its edge instead of stepping: with
        // anchor 1 and caret 4, Left puts both at 1, while shift+Left moves only the caret, to 3.
        if (Fires(Key.Left)) MoveCaret(_caret != _anchor && !shift ? Math.Min(_caret, _anchor) : PreviousBoundary(_caret), shift);
        if (Fires(Key.Right)) MoveCaret(_caret != _anchor && !shift ? Math.Max(_caret, _anchor) : NextBoundary(_caret), shift);
        if (Input.Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.Input.GetKeyDown(Key.End)) MoveCaret(_value.Length, shift);
    }

    /// <summary>A key fires when pressed, then repeats while held.</summary>
    private bool Fires(Key key)
    {
        float now = Time.UnscaledTime;
        if (Input.Input.GetKeyDown(key))
        {
            _repeatAt[key] = now + RepeatDelay;
            return true;
        }
        // A key pressed at 10.0 s fires then, again from 10.5 s and then every 0.05 s, at most
        // once per call. A held key whose press was never seen here does not fire.
        if (!Input.Input.GetKey(key) || !_repeatAt.TryGetValue(key, out var at) || now < at) return false;
        _repeatAt[key] = now + RepeatInterval;
        return true;
    }

    private void MoveCaret(int position, bool extend)
    {
        _caret = position;
        if (!extend) _anchor = position;
        _lastEdit = Time.UnscaledTime;
    }

    private void DeleteSelection()
    {
        int start = Math.Min(_caret, _anchor);
        Replace(start, Math.Max(_caret, _anchor), "", start);
    }

    private void Replace(int start, int end, string text, int caret)
    {
        // Set before SetValue, so OnChange handlers see the new caret and any caret change they
        // cause is not overwritten.
        _caret = _anchor = caret;
        _lastEdit = Time.UnscaledTime;
        SetValue(_value[..start] + text + _value[end..], notify: true);
    }

    private void SetValue(string value, bool notify)
    {
        if (CharacterLimit > 0 && RuneCount(value) > CharacterLimit) value = FirstRunes(value, CharacterLimit);
        // Clamped before the text is stored, since ShowText slices the value at both indices and
        // would throw past its end.
        _caret = Math.Min(_caret, value.Length);
        _anchor = Math.Min(_anchor, value.Length);
        // Stops a handler that sets the same text again from calling itself without end.
        if (value == _value) return;
        _value = value;
        ShowText();
        if (notify) UICallbacks.Invoke(OnChange, value, $"input '{SceneObject.Name}'");
        _caret = Math.Min(_caret, _value.Length);
        _anchor = Math.Min(_anchor, _value.Length);
    }

    private bool Accepts(Rune rune) => Validation switch
    {
        UIInputValidation.Integer => Rune.IsDigit(rune) || (rune.Value == '-' && Math.Min(_caret, _anchor) == 0 && !_value.StartsWith('-')),
        UIInputValidation.Float => Rune.IsDigit(rune) || (rune.Value == '.' && !_value.Contains('.'))
            || (rune.Value == '-' && Math.Min(_caret, _anchor) == 0 && !_value.StartsWith('-')),
        _ => true,
    };

    private void ShowText()
    {
        if (Label == null) return;
        _textColor ??= Label.Color;
        bool selected = IsSelected;
        if (_value.Length == 0 && !selected && DefaultText.Length > 0)
        {
            Label.Text = DefaultText;
            Label.Color = PlaceholderColor;
        }
        else
        {
            // One asterisk per code point keeps the caret and selection counts below valid for the
            // masked text.
            Label.Text = InputType == UIInputType.Password ? new string('*', RuneCount(_value)) : _value;
            Label.Color = _textColor.Value;
        }
        // Shown for the first half of each second since the last edit or caret move, so it stays
        // visible during typing: at 1.2 s it shows, at 1.7 s it doesn't.
        bool caretOn = selected && (Time.UnscaledTime - _lastEdit) % 1f < 0.5f;
        Label.CaretIndex = selected ? (caretOn ? RuneCount(_value[.._caret]) : -1) : -1;
        Label.CaretColor = _textColor.Value;
        Label.SelectionStart = selected ? RuneCount(_value[..Math.Min(_caret, _anchor)]) : 0;
        Label.SelectionEnd = selected ? RuneCount(_value[..Math.Max(_caret, _anchor)]) : 0;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: from index 2 it returns 0 after a pair, but 1
    /// after "ab".
    /// </summary>
    private int PreviousBoundary(int index) => index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(_value[index - 2], _value[index - 1]) ? index - 2 : index - 1;

    private int NextBoundary(int index) => index >= _value.Length ? _value.Length : index + 1 < _value.Length && char.IsSurrogatePair(_value[index], _value[index + 1]) ? index + 2 : index + 1;

    private static int RuneCount(string text)
    {
        int count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count;
    }

    private static string FirstRunes(string text, int count)
    {
        var result = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (count-- <= 0) break;
            result.Append(rune.ToString());
        }
        return result.ToString();
    }
}

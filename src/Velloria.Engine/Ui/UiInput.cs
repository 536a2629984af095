using System.Numerics;
using System.Text;
using Velloria.Engine.Input;

namespace Velloria.Engine.Ui;

/// <summary>
/// A one-line text field. A click focuses it (the caret goes to the end); while focused it takes
/// the frame's typed characters and editing keys from the event system. <see cref="TextLabel"/>
/// shows the value (as • when <see cref="Masked"/>); <see cref="Placeholder"/> is shown only while
/// the value is empty and the field is not focused.
/// </summary>
public sealed class UiInput : UiHandler
{
    /// <summary>The character shown for each character of a masked value.</summary>
    public const char MaskChar = '\u2022';

    private readonly StringBuilder _edit = new();
    private string _value = string.Empty;
    private int _caret;
    private string _shownMasked = string.Empty;

    /// <summary>0 = no limit.</summary>
    public int MaxLength;

    public bool DigitsOnly;

    public bool Masked;

    public bool IsEnabled = true;

    public UiLabel? TextLabel;

    public UiLabel? Placeholder;

    /// <summary>The text. Setting it from code raises <see cref="ValueChanged"/> when it differs (it is not filtered).</summary>
    public string Value
    {
        get => _value;
        set => SetValue(value ?? string.Empty, caretToEnd: true);
    }

    /// <summary>The caret's index in <see cref="Value"/> (0 = before the first character).</summary>
    [NotSerialized]
    public int Caret
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public bool IsFocused { get; internal set; }

    /// <summary>The text the label shows: the value, or • for each character when masked.</summary>
    public string DisplayText => Masked ? MaskedText() : _value;

    /// <summary>
    /// Where the caret is drawn: its top-left corner relative to the <see cref="TextLabel"/>'s rectangle
    /// (the label's own units, as <see cref="UiLabel.GetLineOffset"/>), and its height; for one-line labels.
    /// </summary>
    public (Vector2 TopLeft, float Height) CaretPlacement
    {
        get
        {
            var label = TextLabel;
            if (label is null) return (Vector2.Zero, 0);
            var measurer = UiEventSystem.MeasurerFor(World);
            var size = label.FinalFontSize;
            var shown = DisplayText;
            var before = measurer.Measure(shown.AsSpan(0, Math.Min(_caret, shown.Length)), size, label.Style);
            if (label.Lines.Count == 0)
            {
                var x = label.Align switch { TextAlign.Left => 0f, TextAlign.Right => label.Size.X, _ => label.Size.X * 0.5f };
                var y = label.VAlign switch { TextVAlign.Top => 0f, TextVAlign.Bottom => label.Size.Y - size, _ => (label.Size.Y - size) * 0.5f };
                return (new Vector2(x, y), size);
            }
            var origin = label.GetLineOffset(0);
            return (new Vector2(origin.X + before, origin.Y), size);
        }
    }

    /// <summary>After every change of <see cref="Value"/>, by typing or by code.</summary>
    public event Action<UiInput, string>? ValueChanged;

    /// <summary>Enter was pressed while focused.</summary>
    public event Action<UiInput, string>? Submitted;

    /// <summary>Takes the keyboard focus (when enabled and active).</summary>
    public void Focus()
    {
        var ui = UiEventSystem.Of(World);
        if (ui is not null) ui.SetFocus(this);
        else SetFocused(true);
    }

    /// <summary>Gives the keyboard focus up.</summary>
    public void Unfocus()
    {
        var ui = UiEventSystem.Of(World);
        if (ui is not null && ui.Focused == this) ui.SetFocus(null);
        else SetFocused(false);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnStart() => Refresh();

    protected override void OnDisable()
    {
        if (IsFocused) Unfocus();
    }

    protected internal override void OnPointerClick(Vector2 design)
    {
        if (IsEnabled) Focus();
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (focused) _caret = _value.Length;
        Refresh();
    }

    /// <summary>Applies a frame's typing: characters first, then the editing keys in order.</summary>
    internal void ApplyInput(InputState input)
    {
        if (!IsEnabled) return;
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        var keys = input.KeysDown;
        for (var i = 0; i < keys.Count && IsFocused; i++)
        {
            switch (keys[i])
            {
                case KeyCode.Backspace:
                    if (_caret > 0) Edit(_caret - 1, 1, string.Empty, _caret - 1);
                    break;
                case KeyCode.Delete:
                    if (_caret < _value.Length) Edit(_caret, 1, string.Empty, _caret);
                    break;
                case KeyCode.LeftArrow:
                    if (_caret > 0) _caret--;
                    break;
                case KeyCode.RightArrow:
                    if (_caret < _value.Length) _caret++;
                    break;
                case KeyCode.Home:
                    _caret = 0;
                    break;
                case KeyCode.End:
                    _caret = _value.Length;
                    break;
                case KeyCode.V when input.ControlHeld:
                    Insert(input.Clipboard.GetText());
                    break;
                case KeyCode.Return:
                    Submitted?.Invoke(this, _value);
                    break;
            }
        }
    }

    /// <summary>Inserts text at the caret: control characters dropped, only digits when <see cref="DigitsOnly"/>, cut at <see cref="MaxLength"/>.</summary>
    public void Insert(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var room = MaxLength > 0 ? MaxLength - _value.Length : int.MaxValue;
        if (room <= 0) return;
        _edit.Clear();
        foreach (var ch in text)
        {
            if (_edit.Length >= room) break;
            if (char.IsControl(ch)) continue;
            if (DigitsOnly && !char.IsAsciiDigit(ch)) continue;
            _edit.Append(ch);
        }
        if (_edit.Length == 0) return;
        var inserted = _edit.ToString();
        Edit(_caret, 0, inserted, _caret + inserted.Length);
    }

    private void Edit(int at, int remove, string insert, int caretAfter)
    {
        var next = _value.Remove(at, remove).Insert(at, insert);
        _value = next;
        _caret = Math.Clamp(caretAfter, 0, next.Length);
        Refresh();
        ValueChanged?.Invoke(this, next);
    }

    private void SetValue(string value, bool caretToEnd)
    {
        if (value == _value) return;
        _value = value;
        _caret = caretToEnd ? value.Length : Math.Clamp(_caret, 0, value.Length);
        Refresh();
        ValueChanged?.Invoke(this, value);
    }

    private string MaskedText()
    {
        if (_shownMasked.Length != _value.Length) _shownMasked = new string(MaskChar, _value.Length);
        return _shownMasked;
    }

    private void Refresh()
    {
        if (TextLabel is not null)
        {
            // What was typed is shown as typed, in every language.
            TextLabel.Localize = false;
            TextLabel.Text = DisplayText;
        }
        if (Placeholder is not null) Placeholder.Enabled = _value.Length == 0 && !IsFocused;
    }
}

using System.Numerics;
using System.Text;

namespace Velloria.Engine.Ui;

/// <summary>
/// A one-line text field. A press focuses it and puts the caret where it was pressed; a drag selects.
/// While focused it takes the frame's typed characters and editing keys from the event system
/// (<c>UiInput.Editing.cs</c>). <see cref="TextLabel"/> shows the value (as • when <see cref="Masked"/>),
/// moved sideways so the caret stays in view when the text is wider than the label; <see cref="Placeholder"/>
/// is shown only while the value is empty and the field is not focused. The caret and the selection are
/// drawn by <see cref="UiInputCaret"/>, the count and the limit notes by <see cref="UiInputCounter"/>.
/// Positions are UTF-16 indexes that always lie between text elements (<see cref="TextElements"/>).
/// </summary>
public sealed partial class UiInput : UiHandler
{
    /// <summary>The character shown for each character of a masked value.</summary>
    public const char MaskChar = '\u2022';

    /// <summary>Room kept right of the caret when the text scrolls, in font sizes.</summary>
    public const float ScrollMargin = 0.25f;

    private readonly StringBuilder _edit = new();
    private string _value = string.Empty;
    private int _caret;
    private int _anchor;
    private string _shownMasked = string.Empty;

    /// <summary>
    /// The most UTF-16 units the value may have (0 = no limit): the count the server's length rules use,
    /// so an emoji of a surrogate pair counts two.
    /// </summary>
    public int MaxLength;

    public bool DigitsOnly;

    public bool Masked;

    public bool IsEnabled = true;

    public UiLabel? TextLabel;

    public UiLabel? Placeholder;

    /// <summary>The button of the field's form: Return presses it (as a click would, so not while it is disabled).</summary>
    public UiButton? SubmitButton;

    /// <summary>The text. Setting it from code raises <see cref="ValueChanged"/> when it differs (it is not filtered).</summary>
    public string Value
    {
        get => _value;
        set => SetValue(value ?? string.Empty);
    }

    /// <summary>The caret's index in <see cref="Value"/> (0 = before the first character); set, it drops the selection.</summary>
    [NotSerialized]
    public int Caret
    {
        get => _caret;
        set => Select(value, value);
    }

    /// <summary>Where the selection starts (the caret when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_anchor, _caret);

    /// <summary>How many UTF-16 units are selected.</summary>
    public int SelectionLength => Math.Abs(_caret - _anchor);

    public bool HasSelection => _caret != _anchor;

    /// <summary>The selected text (empty when nothing is selected).</summary>
    public string SelectedText => HasSelection ? _value.Substring(SelectionStart, SelectionLength) : string.Empty;

    public bool IsFocused { get; internal set; }

    /// <summary>Counts changes of the value, the caret or the selection (the caret's look restarts its blink on each).</summary>
    public int EditVersion { get; private set; }

    /// <summary>The text the label shows: the value, or • for each character when masked.</summary>
    public string DisplayText => Masked ? MaskedText() : _value;

    /// <summary>After every change of <see cref="Value"/>, by typing or by code.</summary>
    public event Action<UiInput, string>? ValueChanged;

    /// <summary>Return was pressed while focused (before <see cref="SubmitButton"/> is pressed).</summary>
    public event Action<UiInput, string>? Submitted;

    /// <summary>Typing stopped at <see cref="MaxLength"/>, or a paste did not fit and was refused.</summary>
    public event Action<UiInput, UiInputLimit>? LimitReached;

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (both moved to element boundaries; equal: no selection).</summary>
    public void Select(int anchor, int caret)
    {
        var a = TextElements.Snap(_value, Math.Clamp(anchor, 0, _value.Length));
        var c = TextElements.Snap(_value, Math.Clamp(caret, 0, _value.Length));
        if (a == _anchor && c == _caret) return;
        _anchor = a;
        _caret = c;
        Touched();
    }

    public void SelectAll() => Select(0, _value.Length);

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

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        // Focus from code (or Tab) puts the caret at the end; a press moves it after this.
        _caret = _anchor = _value.Length;
        EditVersion++;
        Refresh();
    }

    private void SetValue(string value)
    {
        if (value == _value) return;
        _value = value;
        _caret = _anchor = value.Length;
        Refresh();
        ValueChanged?.Invoke(this, value);
    }

    /// <summary>Replaces the selection (or nothing, at the caret) with <paramref name="insert"/>; the caret goes after it.</summary>
    private void ReplaceSelection(string insert)
    {
        var at = SelectionStart;
        var next = _value.Remove(at, SelectionLength).Insert(at, insert);
        _caret = _anchor = at + insert.Length;
        if (next == _value)
        {
            Touched();
            return;
        }
        _value = next;
        Refresh();
        ValueChanged?.Invoke(this, next);
    }

    private string MaskedText()
    {
        if (_shownMasked.Length != _value.Length) _shownMasked = new string(MaskChar, _value.Length);
        return _shownMasked;
    }

    /// <summary>The caret or the selection moved: keep the caret in view and restart its blink.</summary>
    private void Touched()
    {
        EditVersion++;
        KeepCaretInView();
    }

    private void Refresh()
    {
        EditVersion++;
        if (TextLabel is not null)
        {
            // What was typed is shown as typed, in every language.
            TextLabel.Localize = false;
            TextLabel.Text = DisplayText;
        }
        if (Placeholder is not null) Placeholder.Enabled = _value.Length == 0 && !IsFocused;
        KeepCaretInView();
    }
}

using Velloria.Engine.Input;

namespace Velloria.Engine.Ui;

public sealed partial class UiInput
{
    /// <summary>
    /// Applies a frame's typing: characters first, then the editing keys in order. Arrows, Home and End
    /// move the caret by text elements, with Control by words (with Shift they extend the selection); Backspace and Delete remove
    /// the selection or one element; Control with A, C, X or V selects all, copies, cuts or pastes (a
    /// masked value is never copied); Return submits (and presses <see cref="SubmitButton"/>).
    /// </summary>
    internal void ApplyInput(InputState input)
    {
        if (!IsEnabled) return;
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        var keys = input.KeysDown;
        var shift = input.ShiftHeld;
        for (var i = 0; i < keys.Count && IsFocused; i++)
        {
            switch (keys[i])
            {
                case KeyCode.Backspace:
                    if (!HasSelection) _anchor = TextElements.Previous(_value, _caret);
                    ReplaceSelection(string.Empty);
                    break;
                case KeyCode.Delete:
                    if (!HasSelection) _anchor = TextElements.Next(_value, _caret);
                    ReplaceSelection(string.Empty);
                    break;
                case KeyCode.LeftArrow when input.ControlHeld:
                    MoveCaret(TextElements.PreviousWord(DisplayText, _caret), shift);
                    break;
                case KeyCode.RightArrow when input.ControlHeld:
                    MoveCaret(TextElements.NextWord(DisplayText, _caret), shift);
                    break;
                case KeyCode.LeftArrow:
                    MoveCaret(HasSelection && !shift ? SelectionStart : TextElements.Previous(_value, _caret), shift);
                    break;
                case KeyCode.RightArrow:
                    MoveCaret(HasSelection && !shift ? SelectionStart + SelectionLength : TextElements.Next(_value, _caret), shift);
                    break;
                case KeyCode.Home:
                    MoveCaret(0, shift);
                    break;
                case KeyCode.End:
                    MoveCaret(_value.Length, shift);
                    break;
                case KeyCode.A when input.ControlHeld:
                    SelectAll();
                    break;
                case KeyCode.C when input.ControlHeld:
                    Copy(input.Clipboard);
                    break;
                case KeyCode.X when input.ControlHeld:
                    if (Copy(input.Clipboard)) ReplaceSelection(string.Empty);
                    break;
                case KeyCode.V when input.ControlHeld:
                    Paste(input.Clipboard.GetText());
                    break;
                case KeyCode.Return:
                    Submitted?.Invoke(this, _value);
                    if (SubmitButton is { IsActiveAndEnabled: true } submit) submit.PerformClick();
                    break;
            }
        }
    }

    /// <summary>
    /// Types text at the caret, over the selection: control characters dropped, only digits when
    /// <see cref="DigitsOnly"/>. At <see cref="MaxLength"/> typing stops on a whole text element and
    /// <see cref="LimitReached"/> says how much did not fit.
    /// </summary>
    public void Insert(string text)
    {
        var filtered = Filter(text);
        if (filtered is null) return;
        var room = Room();
        if (filtered.Length > room)
        {
            var fits = TextElements.FitLength(filtered, room);
            LimitReached?.Invoke(this, new UiInputLimit(filtered.Length - fits, Pasted: false));
            if (fits == 0) return;
            filtered = filtered[..fits];
        }
        ReplaceSelection(filtered);
    }

    /// <summary>
    /// Pastes text at the caret, over the selection, filtered as typing is. A paste that would pass
    /// <see cref="MaxLength"/> changes nothing: it is refused whole and <see cref="LimitReached"/> says by how much.
    /// </summary>
    public void Paste(string text)
    {
        var filtered = Filter(text);
        if (filtered is null) return;
        var room = Room();
        if (filtered.Length > room)
        {
            LimitReached?.Invoke(this, new UiInputLimit(filtered.Length - room, Pasted: true));
            return;
        }
        ReplaceSelection(filtered);
    }

    /// <summary>Copies the selection to the clipboard; false (nothing copied) without a selection or when masked.</summary>
    private bool Copy(IClipboard clipboard)
    {
        if (!HasSelection || Masked) return false;
        clipboard.SetText(SelectedText);
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        var anchor = extend ? _anchor : to;
        if (to == _caret && anchor == _anchor) return;
        _caret = to;
        _anchor = anchor;
        Touched();
    }

    /// <summary>UTF-16 units that may still go in, counting the selection as gone.</summary>
    private int Room() => MaxLength > 0 ? Math.Max(0, MaxLength - (_value.Length - SelectionLength)) : int.MaxValue;

    /// <summary>The text without what the field does not take, or null when nothing is left.</summary>
    private string? Filter(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        _edit.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsControl(ch)) continue;
            if (DigitsOnly && !char.IsAsciiDigit(ch)) continue;
            if (char.IsHighSurrogate(ch))
            {
                // A pair stays whole; a surrogate without its pair cannot be stored and is dropped.
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) _edit.Append(ch).Append(text[++i]);
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            _edit.Append(ch);
        }
        return _edit.Length == 0 ? null : _edit.ToString();
    }
}

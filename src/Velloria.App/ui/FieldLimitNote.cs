using System.Globalization;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// Says on a form's message line when a paste did not fit a field: the field refuses it whole (nothing
/// is cut off silently), and the line tells by how much it was too long, until the field's text
/// changes. Typing that reaches the limit is shown by the field's own counter.
/// </summary>
public static class FieldLimitNote
{
    /// <summary>"Too long to paste: {0} characters more than the {1} that fit."</summary>
    public const int PasteTooLongText = 200;

    /// <summary>Puts the note for <paramref name="field"/>'s refused pastes on <paramref name="line"/>, in <paramref name="tint"/> when given.</summary>
    public static void Attach(UiInput? field, UiLabel? line, Color? tint = null)
    {
        if (field is null || line is null) return;
        string? note = null;
        field.LimitReached += (input, limit) =>
        {
            if (!limit.Pasted || line.IsDestroyed) return;
            var format = TableManager.Instance.Select<LanguageStringTable>(PasteTooLongText)?.Content ?? "{0} / {1}";
            note = string.Format(CultureInfo.CurrentCulture, format, limit.Excess, input.MaxLength);
            line.Text = note;
            if (tint is { } t) line.Tint = t;
        };
        // The note has done its job once the field's text changes.
        field.ValueChanged += (_, _) =>
        {
            if (note is null || line.IsDestroyed) return;
            if (line.Text == note) line.Text = string.Empty;
            note = null;
        };
    }
}

using System.Globalization;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// Says on a form's message line when a paste did not fit a field: the field refuses it whole (nothing
/// is cut off silently), and the line tells by how much it was too long. Typing that reaches the limit
/// is shown by the field's own counter.
/// </summary>
public static class FieldLimitNote
{
    /// <summary>"Too long to paste: {0} characters more than the {1} that fit."</summary>
    public const int PasteTooLongText = 200;

    /// <summary>Puts the note for <paramref name="field"/>'s refused pastes on <paramref name="line"/>, in <paramref name="tint"/> when given.</summary>
    public static void Attach(UiInput? field, UiLabel? line, Color? tint = null)
    {
        if (field is null || line is null) return;
        field.LimitReached += (input, limit) =>
        {
            if (!limit.Pasted || line.IsDestroyed) return;
            var format = TableManager.Instance.Select<LanguageStringTable>(PasteTooLongText)?.Content ?? "{0} / {1}";
            line.Text = string.Format(CultureInfo.CurrentCulture, format, limit.Excess, input.MaxLength);
            if (tint is { } t) line.Tint = t;
        };
    }
}

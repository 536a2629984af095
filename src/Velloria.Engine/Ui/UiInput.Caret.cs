using System.Numerics;

namespace Velloria.Engine.Ui;

public sealed partial class UiInput
{
    private Vector2 _dragAt;

    /// <summary>
    /// Where the caret is drawn: its top-left corner relative to the <see cref="TextLabel"/>'s rectangle
    /// (the label's own units, as <see cref="UiLabel.GetLineOffset"/>, so scrolling is counted), and its height.
    /// </summary>
    public (Vector2 TopLeft, float Height) CaretPlacement
    {
        get
        {
            var label = TextLabel;
            if (label is null) return (Vector2.Zero, 0);
            var origin = LineOrigin(label);
            return (new Vector2(origin.X + Advance(label, _caret), origin.Y), label.FinalFontSize);
        }
    }

    /// <summary>The selection's left and right edges relative to the label's rectangle, cut at the rectangle (equal when none shows).</summary>
    public (float Left, float Right) SelectionPlacement
    {
        get
        {
            var label = TextLabel;
            if (label is null || !HasSelection) return (0, 0);
            var x = LineOrigin(label).X;
            var left = Math.Clamp(x + Advance(label, SelectionStart), 0, label.Size.X);
            var right = Math.Clamp(x + Advance(label, SelectionStart + SelectionLength), 0, label.Size.X);
            return (left, right);
        }
    }

    /// <summary>The caret index nearest to a point (design units of the UI root): the boundary whose x is closest.</summary>
    public int IndexAt(Vector2 design)
    {
        var label = TextLabel;
        if (label is null || _value.Length == 0) return _value.Length;
        var (topLeft, size) = label.DesignRect;
        var scale = label.Size.X > 0 ? size.X / label.Size.X : 1f;
        var x = (design.X - topLeft.X) / (scale > 0 ? scale : 1f) - LineOrigin(label).X;
        var before = 0;
        var beforeWidth = 0f;
        while (before < _value.Length)
        {
            var next = TextElements.Next(_value, before);
            var width = Advance(label, next);
            if (x < (beforeWidth + width) * 0.5f) return before;
            before = next;
            beforeWidth = width;
        }
        return _value.Length;
    }

    protected internal override void OnPointerDown(Vector2 design)
    {
        if (!IsEnabled) return;
        if (!IsFocused) Focus();
        if (!IsFocused) return;
        var at = IndexAt(design);
        var extend = UiEventSystem.Of(World)?.Context?.Input.ShiftHeld ?? false;
        Select(extend ? _anchor : at, at);
        _dragAt = design;
    }

    protected internal override bool TakesDrag => IsFocused;

    protected internal override void OnDragBegin(Vector2 design) => _dragAt = design;

    protected internal override void OnDrag(Vector2 delta)
    {
        if (!IsFocused) return;
        _dragAt += delta;
        Select(_anchor, IndexAt(_dragAt));
    }

    /// <summary>Moves the label's line so the caret is inside the label, with a little room after it.</summary>
    private void KeepCaretInView()
    {
        var label = TextLabel;
        if (label is null || label.Overflow != TextOverflow.Scroll) return;
        var width = label.Size.X;
        var total = Advance(label, _value.Length);
        if (total <= width)
        {
            label.ScrollX = 0;
            return;
        }
        var margin = label.FontSize * ScrollMargin;
        var caret = Advance(label, _caret);
        var scroll = label.ScrollX;
        if (caret - scroll > width - margin) scroll = caret - width + margin;
        if (caret - scroll < 0) scroll = caret;
        label.ScrollX = Math.Clamp(scroll, 0, total - width + margin);
    }

    /// <summary>The width of the shown text before index <paramref name="end"/>, in the label's units.</summary>
    private float Advance(UiLabel label, int end)
    {
        if (end <= 0) return 0;
        var shown = DisplayText;
        return UiEventSystem.MeasurerFor(World).Measure(shown.AsSpan(0, Math.Min(end, shown.Length)), label.FinalFontSize, label.Style);
    }

    /// <summary>The top-left corner of the text's line in the label's rectangle, also while the label is empty.</summary>
    private static Vector2 LineOrigin(UiLabel label)
    {
        if (label.Lines.Count > 0) return label.GetLineOffset(0);
        var size = label.FinalFontSize;
        var x = label.Align switch { TextAlign.Left => 0f, TextAlign.Right => label.Size.X, _ => label.Size.X * 0.5f };
        var y = label.VAlign switch { TextVAlign.Top => 0f, TextVAlign.Bottom => label.Size.Y - size, _ => (label.Size.Y - size) * 0.5f };
        return new Vector2(x, y);
    }
}

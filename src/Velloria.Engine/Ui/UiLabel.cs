using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// Text in its rectangle, in <see cref="UiElement.Tint"/>. The lines are laid out with the engine's
/// <see cref="ITextMeasurer"/> in the element's own units (its <see cref="UiElement.Size"/> and
/// <see cref="FontSize"/>, before the object's scale), and again only when the text, size, style,
/// overflow, spacing, rectangle, measurer or the smallest size its root allows (<see cref="MinFontSize"/>) changed.
/// </summary>
public sealed class UiLabel : UiElement
{
    /// <summary>Shrink never goes below this size.</summary>
    public const float MinShrinkSize = 6f;

    /// <summary>How much Shrink lowers the size per try.</summary>
    public const float ShrinkStep = 1f;

    public string Text = string.Empty;

    /// <summary>
    /// Whether the text is shown in the user's language (through the engine's <see cref="ITextTranslator"/>).
    /// Off for labels that show what people wrote (a field's value, a name, a message), which stay as written.
    /// </summary>
    public bool Localize = true;

    /// <summary>Font size in design units (the height of a line before spacing).</summary>
    public float FontSize = 20f;

    public FontStyle Style = FontStyle.Regular;

    public TextAlign Align = TextAlign.Center;

    public TextVAlign VAlign = TextVAlign.Middle;

    public TextOverflow Overflow = TextOverflow.Wrap;

    /// <summary>Distance from one line's top to the next, in font sizes.</summary>
    public float LineSpacing = 1.2f;

    /// <summary>
    /// With <see cref="TextOverflow.Scroll"/> and a line wider than the rectangle: how far (the label's
    /// own units) the line is moved left from the rectangle's left edge, so that a part of it shows.
    /// A line that fits is placed by <see cref="Align"/>; the other overflows ignore it.
    /// </summary>
    [NotSerialized]
    public float ScrollX;

    private readonly List<UiTextLine> _lines = new();
    private readonly List<(int Start, int Length, float Width)> _ranges = new();
    private string? _cacheText;
    private float _cacheFontSize = float.NaN;
    private FontStyle _cacheStyle;
    private TextOverflow _cacheOverflow;
    private float _cacheSpacing;
    private Vector2 _cacheSize;
    private ITextMeasurer? _cacheMeasurer;
    private float _cacheFloor;
    private ITextTranslator? _cacheTranslator;
    private int _cacheTranslation = -1;
    private bool _cacheLocalize;
    private string _shownText = string.Empty;
    private float _finalFontSize;
    private int _layoutCount;

    /// <summary>The text as shown: <see cref="Text"/> in the user's language when <see cref="Localize"/> is on.</summary>
    public string ShownText
    {
        get
        {
            EnsureLayout();
            return _shownText;
        }
    }

    /// <summary>The laid-out lines, top to bottom (computed when first asked for after a change).</summary>
    public IReadOnlyList<UiTextLine> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    /// <summary>The font size the lines are laid out at (lower than <see cref="FontSize"/> after shrinking).</summary>
    public float FinalFontSize
    {
        get
        {
            EnsureLayout();
            return _finalFontSize;
        }
    }

    /// <summary>Distance between the tops of two lines at the final size.</summary>
    public float LineHeight => FinalFontSize * LineSpacing;

    /// <summary>The height of the block of lines: the first line's size, then the spacing for each further line.</summary>
    public float TextHeight
    {
        get
        {
            EnsureLayout();
            return _lines.Count == 0 ? 0 : _finalFontSize * (1 + (_lines.Count - 1) * LineSpacing);
        }
    }

    /// <summary>
    /// The smallest size the lines are laid out at, in the label's own units: its root's smallest text
    /// (<see cref="UiRoot.MinTextPixels"/>) at the window's scale and the object's scale; 0 without one.
    /// A smaller <see cref="FontSize"/> is raised to it, and Shrink stops at it.
    /// </summary>
    public float MinFontSize
    {
        get
        {
            // A label made on its own, on no object, has no root.
            if (GameObject is null) return 0;
            var scale = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<UiRoot>() is { } root)
                {
                    var floor = root.MinFontSizeFor(UiEventSystem.DisplayHeightFor(World));
                    var s = MathF.Abs(scale);
                    return floor <= 0 || s < 0.01f ? 0 : floor / s;
                }
                scale *= t.LocalScale.Y;
            }
            return 0;
        }
    }

    /// <summary>How many times the lines were laid out (tests use it to see the cache work).</summary>
    internal int LayoutCount => _layoutCount;

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> relative to the rectangle's top-left,
    /// in the element's own units (multiply by the object's scale to draw), following Align and VAlign.
    /// </summary>
    public Vector2 GetLineOffset(int index)
    {
        EnsureLayout();
        var line = _lines[index];
        var x = Overflow == TextOverflow.Scroll && line.Width > Size.X
            ? -ScrollX
            : Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => Size.X - line.Width,
                _ => (Size.X - line.Width) * 0.5f,
            };
        var block = TextHeight;
        var top = VAlign switch
        {
            TextVAlign.Top => 0f,
            TextVAlign.Bottom => Size.Y - block,
            _ => (Size.Y - block) * 0.5f,
        };
        return new Vector2(x, top + index * _finalFontSize * LineSpacing);
    }

    private void EnsureLayout()
    {
        // The engine is looked up once: its measurer and its translator both come from it.
        var context = UiEventSystem.ContextFor(World);
        var measurer = UiEventSystem.MeasurerOf(context);
        var floor = MinFontSize;
        var text = Text ?? string.Empty;
        if (!ReferenceEquals(text, _cacheText) && _cacheText is not null && string.Equals(text, _cacheText, StringComparison.Ordinal))
            _cacheText = text;
        var translator = Localize ? context?.TextTranslator : null;
        var translation = translator?.Version ?? -1;
        if (ReferenceEquals(text, _cacheText) && _cacheFontSize == FontSize && _cacheStyle == Style && _cacheOverflow == Overflow &&
            _cacheSpacing == LineSpacing && _cacheSize == Size && ReferenceEquals(_cacheMeasurer, measurer) && _cacheFloor == floor &&
            _cacheLocalize == Localize && ReferenceEquals(_cacheTranslator, translator) && _cacheTranslation == translation)
            return;
        _cacheLocalize = Localize;
        _cacheTranslator = translator;
        _cacheTranslation = translation;
        _cacheText = text;
        _cacheFontSize = FontSize;
        _cacheStyle = Style;
        _cacheOverflow = Overflow;
        _cacheSpacing = LineSpacing;
        _cacheSize = Size;
        _cacheMeasurer = measurer;
        _cacheFloor = floor;
        _layoutCount++;
        _shownText = translator is null || text.Length == 0 ? text : translator.Translate(text);
        Layout(_shownText, measurer, floor);
    }

    private void Layout(string text, ITextMeasurer measurer, float floor)
    {
        var size = MathF.Max(floor, MathF.Max(0, FontSize));
        var smallest = MathF.Max(MinShrinkSize, floor);
        var wrap = Overflow is not (TextOverflow.Overflow or TextOverflow.Scroll) && Size.X > 0;
        if (Overflow == TextOverflow.Shrink)
        {
            while (true)
            {
                var broke = Break(text, size, measurer, wrap);
                if (!broke && BlockHeight(_ranges.Count, size) <= Size.Y + 0.001f) break;
                if (size <= smallest) break;
                size = MathF.Max(smallest, size - ShrinkStep);
            }
        }
        else
        {
            Break(text, size, measurer, wrap);
            if (Overflow == TextOverflow.Clip)
            {
                var keep = _ranges.Count;
                while (keep > 1 && BlockHeight(keep, size) > Size.Y + 0.001f) keep--;
                _ranges.RemoveRange(keep, _ranges.Count - keep);
            }
        }

        _finalFontSize = size;
        _lines.Clear();
        foreach (var (start, length, width) in _ranges)
        {
            var s = start == 0 && length == text.Length ? text : text.Substring(start, length);
            _lines.Add(new UiTextLine(s, width));
        }
    }

    private float BlockHeight(int lines, float size) => lines == 0 ? 0 : size * (1 + (lines - 1) * LineSpacing);

    /// <summary>Splits the text into line ranges at <paramref name="size"/>; true when a word had to be cut inside.</summary>
    private bool Break(string text, float size, ITextMeasurer measurer, bool wrap)
    {
        _ranges.Clear();
        if (text.Length == 0) return false;
        var brokeWord = false;
        var maxWidth = Size.X + 0.001f;
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var nl = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = nl < 0 ? text.Length : nl;
            var end = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (!wrap || end == paragraphStart)
            {
                AddRange(text, paragraphStart, end, size, measurer);
            }
            else
            {
                var lineStart = paragraphStart;
                while (lineStart < end)
                {
                    var best = -1;
                    for (var k = lineStart + 1; k <= end; k++)
                    {
                        if (k < end && !CanBreak(text, k)) continue;
                        if (Width(text, lineStart, k, size, measurer) <= maxWidth) best = k;
                        else break;
                    }
                    if (best < 0)
                    {
                        // A word wider than the line: cut it between characters (at least one per line).
                        brokeWord = true;
                        best = lineStart + 1;
                        while (best < end && Width(text, lineStart, best + 1, size, measurer) <= maxWidth) best++;
                        if (best < end && char.IsLowSurrogate(text[best])) best++;
                    }
                    AddRange(text, lineStart, best, size, measurer);
                    lineStart = best;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                }
            }
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }
        return brokeWord;
    }

    private static bool CanBreak(string text, int k) => LineBreakRules.CanBreakBefore(text, k);

    private float Width(string text, int start, int end, float size, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return measurer.Measure(text.AsSpan(start, end - start), size, Style);
    }

    private void AddRange(string text, int start, int end, float size, ITextMeasurer measurer)
    {
        while (end > start && text[end - 1] == ' ') end--;
        _ranges.Add((start, end - start, measurer.Measure(text.AsSpan(start, end - start), size, Style)));
    }
}

using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>The commands of one GUI pass, in drawing order. The list keeps its room between passes.</summary>
public sealed class GuiDrawList
{
    private GuiDrawCommand[] _items = new GuiDrawCommand[256];

    public int Count { get; private set; }

    public ref readonly GuiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear() => Count = 0;

    public void Add(in GuiDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>
    /// Moves the commands from <paramref name="start"/> on by <paramref name="dy"/> within
    /// <paramref name="clip"/> (a scroll view placed once its contents are measured), then drops those
    /// that cannot be seen there.
    /// </summary>
    internal void PlaceFrom(int start, float dy, UiRect clip)
    {
        var kept = start;
        for (var i = start; i < Count; i++)
        {
            var c = _items[i];
            var own = c.Own.IsInfinite ? c.Own : c.Own with { Y = c.Own.Y + dy };
            c = c with { Rect = c.Rect with { Y = c.Rect.Y + dy }, Own = own, Clip = own.Intersect(clip) };
            if (c.Rect.Intersect(c.Clip).IsEmpty) continue;
            _items[kept++] = c;
        }

        Count = kept;
    }

    /// <summary>The texts drawn, in order (for tests and tools).</summary>
    public IEnumerable<string> Texts()
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Kind == GuiCommandKind.Text && _items[i].Text is { } t) yield return t;
        }
    }

    /// <summary>The first text command whose text is <paramref name="text"/>, or null.</summary>
    public GuiDrawCommand? FindText(string text)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Kind == GuiCommandKind.Text && _items[i].Text == text) return _items[i];
        }

        return null;
    }

    /// <summary>Whether a command's visible part (its rectangle within its clip) is not empty.</summary>
    public static bool IsVisible(in GuiDrawCommand c) => !c.Rect.Intersect(c.Clip).IsEmpty;
}

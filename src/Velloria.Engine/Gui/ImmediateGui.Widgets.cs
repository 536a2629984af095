using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>Widgets placed at a rectangle.</summary>
public sealed partial class ImmediateGui
{
    /// <summary>A background with its outline.</summary>
    public void Box(UiRect rect, GuiStyle? style = null)
    {
        var s = style ?? Skin.TextArea;
        Fill(rect, s.Normal);
        Outline(rect, s.Border);
    }

    public void Label(UiRect rect, string text, GuiStyle? style = null) => Label(rect, text, (style ?? Skin.Label).TextColor, style);

    /// <summary>A text in <paramref name="color"/>.</summary>
    public void Label(UiRect rect, string text, Color color, GuiStyle? style = null)
    {
        var s = style ?? Skin.Label;
        Fill(rect, s.Normal);
        Text(rect, text, s, color, clipToRect: false);
    }

    /// <summary>A text in a framed area, from its top.</summary>
    public void TextArea(UiRect rect, string text, Color? color = null)
    {
        var s = Skin.TextArea;
        Fill(rect, s.Normal);
        Outline(rect, s.Border);
        Text(rect, text, s, color ?? s.TextColor);
    }

    /// <summary>A button; true in the pass where a press on it is released on it.</summary>
    public bool Button(UiRect rect, string text)
    {
        var id = ++_nextId;
        var clicked = Press(id, rect);
        var s = Skin.Button;
        var hot = Hit(rect);
        Fill(rect, _activeId == id && hot ? s.Active : hot ? s.Hover : s.Normal);
        Outline(rect, s.Border);
        Text(rect, text, s, s.TextColor);
        return clicked;
    }

    /// <summary>A box that is ticked or not, with its text; a click flips the value returned.</summary>
    public bool Toggle(UiRect rect, bool value, string text)
    {
        var id = ++_nextId;
        if (Press(id, rect)) value = !value;
        var s = Skin.Toggle;
        var side = MathF.Min(rect.Height - 4f, 14f);
        var box = new UiRect(rect.X + 1f, rect.Y + ((rect.Height - side) * 0.5f), side, side);
        Fill(box, value ? s.On : Hit(rect) ? s.Hover : s.Normal);
        Outline(box, s.Border);
        if (value) Fill(new UiRect(box.X + 3f, box.Y + 3f, box.Width - 6f, box.Height - 6f), s.TextColor);
        Text(new UiRect(box.Right + 2f, rect.Y, MathF.Max(0, rect.Right - box.Right - 2f), rect.Height), text, s, s.TextColor, clipToRect: false);
        return value;
    }

    /// <summary>
    /// A window with a title bar, drawn by <paramref name="func"/> inside its frame, its contents laid out
    /// top to bottom. Dragging the title bar moves it; the rectangle it ends at is returned. The pointer on
    /// a window does not reach the UI beneath.
    /// </summary>
    public UiRect Window(int id, UiRect rect, GuiWindowFunction func, string title)
    {
        ArgumentNullException.ThrowIfNull(func);
        var controlId = ++_nextId;
        var s = Skin.Window;
        var titleBar = new UiRect(rect.X, rect.Y, rect.Width, Skin.TitleHeight);
        if (_pressed && Hit(titleBar) && _activeId == 0)
        {
            _dragWindowId = controlId;
            _dragOffset = Pointer - new Vector2(rect.X, rect.Y);
        }

        if (_dragWindowId == controlId && _down)
        {
            var p = Pointer - _dragOffset;
            rect = rect with
            {
                X = Math.Clamp(p.X, -rect.Width + 40f, MathF.Max(0, ScreenWidth - 40f)),
                Y = Math.Clamp(p.Y, 0f, MathF.Max(0, ScreenHeight - Skin.TitleHeight)),
            };
            titleBar = titleBar with { X = rect.X, Y = rect.Y };
        }

        _windows.Add(rect);
        Fill(rect, s.Normal);
        Fill(titleBar, Skin.Title.Normal);
        Outline(rect, s.Border);
        Text(titleBar, title, Skin.Title, Skin.Title.TextColor);

        var pad = s.Padding;
        var content = new UiRect(rect.X + pad, rect.Y + Skin.TitleHeight + pad, MathF.Max(0, rect.Width - (2 * pad)), MathF.Max(0, rect.Height - Skin.TitleHeight - (2 * pad)));
        var groups = _groupCount;
        var clips = _clipCount;
        var scrolls = _scrollCount;
        PushClip(content);
        PushGroup(new GuiLayoutGroup { OriginX = content.X, OriginY = content.Y, CursorX = content.X, CursorY = content.Y, Width = content.Width, Height = content.Height });
        try
        {
            func(id);
        }
        finally
        {
            // Groups or scroll views the contents left open end with the window.
            _groupCount = groups;
            _clipCount = clips;
            _scrollCount = scrolls;
        }

        return rect;
    }

    /// <summary>Press handling shared by the clickable widgets: true when a press on the control is released on it.</summary>
    private bool Press(int id, UiRect rect)
    {
        var hot = Hit(rect);
        if (_pressed && hot && _activeId == 0 && _dragWindowId == 0) _activeId = id;
        return _released && hot && _activeId == id;
    }
}

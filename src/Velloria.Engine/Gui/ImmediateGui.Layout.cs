using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>
/// Laid-out widgets: each takes the next place in the current column or row, set apart by the skin's
/// spacing, and is cut to the room left in it. Outside a window the column is the whole screen.
/// </summary>
public sealed partial class ImmediateGui
{
    /// <summary>Starts a row: the widgets until <see cref="EndHorizontal"/> go left to right.</summary>
    public void BeginHorizontal()
    {
        var at = NextPosition();
        ref var parent = ref _groups[_groupCount - 1];
        PushGroup(new GuiLayoutGroup
        {
            OriginX = at.X,
            OriginY = at.Y,
            CursorX = at.X,
            CursorY = at.Y,
            Width = MathF.Max(0, parent.OriginX + parent.Width - at.X),
            Height = MathF.Max(0, parent.OriginY + parent.Height - at.Y),
            Horizontal = true,
        });
    }

    public void EndHorizontal()
    {
        if (_groupCount <= 1 || !_groups[_groupCount - 1].Horizontal) throw new InvalidOperationException("EndHorizontal without BeginHorizontal");
        var row = _groups[--_groupCount];
        Advance(row.CursorX - row.OriginX, row.Extent);
    }

    /// <summary>Empty room of <paramref name="size"/> units along the current row or column.</summary>
    public void Space(float size)
    {
        ref var g = ref _groups[_groupCount - 1];
        if (g.Horizontal) g.CursorX += size;
        else g.CursorY += size;
        g.SpaceBeforeNext = false;
    }

    public bool Button(string text, float width, float height) => Button(NextRect(width, height), text);

    public bool Toggle(bool value, string text, float width, float height) => Toggle(NextRect(width, height), value, text);

    public void Label(string text, float width, float height) => Label(NextRect(width, height), text);

    public void Label(string text, float width, float height, Color color) => Label(NextRect(width, height), text, color);

    public void TextArea(string text, float width, float height, Color? color = null) => TextArea(NextRect(width, height), text, color);

    /// <summary>
    /// The room of the next widget of <paramref name="width"/> × <paramref name="height"/>, without drawing
    /// anything in it (a caller that skips invisible rows uses it to keep their place).
    /// </summary>
    public UiRect NextRect(float width, float height)
    {
        var at = NextPosition();
        ref var g = ref _groups[_groupCount - 1];
        var w = MathF.Min(width, MathF.Max(0, g.OriginX + g.Width - at.X));
        var h = MathF.Min(height, MathF.Max(0, g.OriginY + g.Height - at.Y));
        var rect = new UiRect(at.X, at.Y, w, h);
        Advance(w, h);
        return rect;
    }

    /// <summary>
    /// Starts a scroll view of <paramref name="width"/> × <paramref name="height"/> (cut to the room left)
    /// whose contents are laid out top to bottom until <see cref="EndScrollView"/>, which returns the
    /// offset they are shown at: <paramref name="scroll"/> moved by the wheel or a drag on the view, kept
    /// within the contents (an offset past their end shows their end). Scroll views do not nest.
    /// </summary>
    public void BeginScrollView(Vector2 scroll, float width, float height)
    {
        if (_scrollCount > 0) throw new InvalidOperationException("Scroll views do not nest");
        var id = ++_nextId;
        var view = NextRect(width, height);
        if (HasPointer && view.Contains(Pointer) && Clip.Contains(Pointer))
        {
            scroll.Y -= _wheel * WheelStep;
            if (_pressed && _activeId == 0 && _dragWindowId == 0)
            {
                _scrollDragId = id;
                _scrollDragLastY = Pointer.Y;
            }
        }

        if (_scrollDragId == id && _down)
        {
            scroll.Y -= Pointer.Y - _scrollDragLastY;
            _scrollDragLastY = Pointer.Y;
        }

        // The contents are laid out from their top and moved to the offset once measured (at the end).
        var requested = MathF.Max(0, scroll.Y);

        var s = Skin.ScrollView;
        Fill(view, s.Normal);
        Outline(view, s.Border);
        PushClip(view);
        if (_scrollCount == _scrolls.Length) Array.Resize(ref _scrolls, _scrolls.Length * 2);
        _scrolls[_scrollCount++] = new GuiScrollFrame
        {
            Id = id, View = view, Requested = requested, Clip = Clip, FirstCommand = DrawList.Count,
        };
        var inner = view.Width - Skin.ScrollBarWidth - 2f;
        PushGroup(new GuiLayoutGroup
        {
            OriginX = view.X + 2f,
            OriginY = view.Y + 2f,
            CursorX = view.X + 2f,
            CursorY = view.Y + 2f,
            Width = MathF.Max(0, inner - 2f),
            Height = float.PositiveInfinity,
        });
    }

    /// <summary>Ends the scroll view begun last and returns the offset its contents are shown at.</summary>
    public Vector2 EndScrollView()
    {
        if (_scrollCount == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        var frame = _scrolls[--_scrollCount];
        var contents = _groups[--_groupCount];
        PopClip();
        var contentHeight = contents.CursorY - contents.OriginY + 4f;
        var view = frame.View;
        var max = MathF.Max(0, contentHeight - view.Height);
        // The offset asked for (as the wheel or a drag moved it), within the contents as they are now.
        var shown = MathF.Min(frame.Requested, max);
        DrawList.PlaceFrom(frame.FirstCommand, -shown, frame.Clip);

        if (max > 0f) DrawBar(view, contentHeight, shown, max);
        return new Vector2(0f, shown);
    }

    private void DrawBar(UiRect view, float contentHeight, float shown, float max)
    {
        var track = new UiRect(view.Right - Skin.ScrollBarWidth - 1f, view.Y + 1f, Skin.ScrollBarWidth, view.Height - 2f);
        var thumbHeight = MathF.Max(20f, track.Height * view.Height / contentHeight);
        var thumb = track with { Y = track.Y + ((track.Height - thumbHeight) * shown / max), Height = thumbHeight };
        Fill(track, Skin.Thumb.Border);
        Fill(thumb, Skin.Thumb.Normal);
    }

    private void PushGroup(GuiLayoutGroup group)
    {
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount++] = group;
    }

    private Vector2 NextPosition()
    {
        ref var g = ref _groups[_groupCount - 1];
        var gap = g.SpaceBeforeNext ? Skin.Spacing : 0f;
        return g.Horizontal ? new Vector2(g.CursorX + gap, g.CursorY) : new Vector2(g.CursorX, g.CursorY + gap);
    }

    private void Advance(float width, float height)
    {
        ref var g = ref _groups[_groupCount - 1];
        var gap = g.SpaceBeforeNext ? Skin.Spacing : 0f;
        if (g.Horizontal)
        {
            g.CursorX += gap + width;
            g.Extent = MathF.Max(g.Extent, height);
        }
        else
        {
            g.CursorY += gap + height;
            g.Extent = MathF.Max(g.Extent, width);
        }

        g.SpaceBeforeNext = true;
    }
}

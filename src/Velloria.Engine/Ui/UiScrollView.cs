using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// A viewport (the element on its object, usually with a <see cref="UiClip"/>) over a larger
/// <see cref="Content"/>. <see cref="Offset"/> is how far the content is scrolled from its start
/// (0 = the content's top-left edge at the viewport's top-left edge); wheel and drag change it,
/// always kept between 0 and <see cref="ContentSize"/> minus the viewport's size, so the content
/// cannot leave the viewport. Only the axes that scroll are moved.
/// </summary>
public sealed class UiScrollView : UiHandler
{
    public Transform? Content;

    public bool Vertical = true;

    public bool Horizontal;

    /// <summary>Design units moved per wheel notch.</summary>
    public float WheelStep = 40f;

    private Vector2 _offset;
    private Vector2 _contentSize;

    /// <summary>The scroll position (clamped when applied).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            if (GameObject is not null && GameObject.World is not null) Apply();
        }
    }

    /// <summary>The size of the box around the content's elements (design units), as of the last layout.</summary>
    public Vector2 ContentSize => _contentSize;

    /// <summary>The largest offset on each axis (zero when the content fits).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            var vp = Viewport();
            return new Vector2(MathF.Max(0, _contentSize.X - vp.Width), MathF.Max(0, _contentSize.Y - vp.Height));
        }
    }

    public void ScrollToStart() => Offset = Vector2.Zero;

    public void ScrollToEnd() => Offset = new Vector2(float.MaxValue, float.MaxValue);

    protected override void OnStart() => Apply();

    protected override void OnUpdate() => Apply();

    protected internal override bool TakesDrag => true;

    protected internal override void OnDrag(Vector2 delta)
    {
        var d = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        if (d == Vector2.Zero) return;
        Offset = _offset - d;
    }

    protected internal override bool OnWheel(float delta)
    {
        if (delta == 0 || (!Vertical && !Horizontal)) return false;
        var before = _offset;
        if (Vertical) Offset = _offset with { Y = _offset.Y - delta * WheelStep };
        else Offset = _offset with { X = _offset.X - delta * WheelStep };
        return _offset != before;
    }

    /// <summary>Measures the content, clamps <see cref="Offset"/> and places the content.</summary>
    public void Apply()
    {
        if (Content is null) return;
        var vp = Viewport();
        var bounds = UiLayout.ContentBounds(Content.GameObject, out var any);
        var contentWorld = Content.LocalToWorld.Translation;
        if (!any)
        {
            _contentSize = Vector2.Zero;
            bounds = new UiRect(contentWorld.X, contentWorld.Y, 0, 0);
        }
        else
        {
            _contentSize = new Vector2(bounds.Width, bounds.Height);
        }
        var max = new Vector2(MathF.Max(0, _contentSize.X - vp.Width), MathF.Max(0, _contentSize.Y - vp.Height));
        _offset = new Vector2(Horizontal ? Math.Clamp(_offset.X, 0, max.X) : 0, Vertical ? Math.Clamp(_offset.Y, 0, max.Y) : 0);

        // Where the content's origin must be so its box starts at the viewport's corner minus the offset.
        var target = contentWorld;
        if (Horizontal) target.X = vp.X - _offset.X + (contentWorld.X - bounds.X);
        if (Vertical) target.Y = vp.Y - _offset.Y + (contentWorld.Y - bounds.Y);
        if (MathF.Abs(target.X - contentWorld.X) > 0.0001f || MathF.Abs(target.Y - contentWorld.Y) > 0.0001f)
            Content.Position = target;
    }

    private UiRect Viewport()
    {
        if (TryGetHitRect(out var r)) return r;
        var p = Transform.LocalToWorld.Translation;
        return new UiRect(p.X, p.Y, 0, 0);
    }
}

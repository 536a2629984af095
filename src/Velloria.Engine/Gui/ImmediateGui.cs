using System.Numerics;
using Velloria.Engine.Input;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>
/// An immediate-mode GUI: once a frame every enabled <see cref="GuiComponent"/> calls its widgets, which
/// read the pointer and record what they draw in <see cref="DrawList"/>; a drawing backend paints the
/// list over the UI. Positions are in GUI units: window pixels divided by <see cref="Scale"/>, which keeps
/// the GUI at least <see cref="ReferenceWidth"/> units wide, so layouts written for a phone's pixels fit
/// a small window. Windows (<see cref="Window"/>) keep the pointer from the UI beneath them. Main thread
/// only; after the first passes nothing is allocated per frame.
/// </summary>
public sealed partial class ImmediateGui
{
    /// <summary>The GUI is never narrower than this many units: smaller windows scale it down.</summary>
    public const float ReferenceWidth = 640f;

    private const float WheelStep = 60f;

    private readonly List<GuiComponent> _components = new();
    private GuiComponent[] _passComponents = new GuiComponent[8];
    private readonly List<UiRect> _windows = new();
    private readonly List<UiRect> _lastWindows = new();
    private readonly Action<Exception>? _onError;
    private GuiLayoutGroup[] _groups = new GuiLayoutGroup[16];
    private int _groupCount;
    private UiRect[] _clips = new UiRect[16];
    private int _clipCount;
    private GuiScrollFrame[] _scrolls = new GuiScrollFrame[8];
    private int _scrollCount;
    private int _nextId;
    private int _activeId;
    private int _dragWindowId;
    private Vector2 _dragOffset;
    private int _scrollDragId;
    private float _scrollDragLastY;
    private bool _pressed;
    private bool _released;
    private bool _down;
    private float _wheel;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, ImmediateGui> ByWorld = new();

    /// <param name="world">The world whose GUI components this GUI runs.</param>
    /// <param name="onError">Receives a failure of a component's GUI call (the other components still draw).</param>
    public ImmediateGui(World world, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _onError = onError;
        ByWorld.AddOrUpdate(world, this);
    }

    /// <summary>The GUI of a world, or null.</summary>
    public static ImmediateGui? Of(World? world) => world is not null && ByWorld.TryGetValue(world, out var gui) ? gui : null;

    /// <summary>The commands of the last pass.</summary>
    public GuiDrawList DrawList { get; } = new();

    /// <summary>The skin in use; set back to <see cref="DefaultSkin"/> before each component's call.</summary>
    public GuiSkin Skin { get; set; } = new();

    public GuiSkin DefaultSkin { get; set; } = new();

    /// <summary>Window pixels per GUI unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window's size in GUI units.</summary>
    public float ScreenWidth { get; private set; }

    public float ScreenHeight { get; private set; }

    /// <summary>The pointer in GUI units.</summary>
    public Vector2 Pointer { get; private set; }

    public bool HasPointer { get; private set; }

    /// <summary>The passes run so far.</summary>
    public long PassCount { get; private set; }

    /// <summary>Where the windows of the last pass lie, in GUI units.</summary>
    public IReadOnlyList<UiRect> Windows => _lastWindows;

    /// <summary>The size in GUI units of a window of the given pixels.</summary>
    public static Vector2 ScreenSizeFor(int pixelWidth, int pixelHeight)
    {
        var scale = ScaleFor(pixelWidth);
        return new Vector2(pixelWidth / scale, pixelHeight / scale);
    }

    private static float ScaleFor(int pixelWidth) => pixelWidth > 0 && pixelWidth < ReferenceWidth ? pixelWidth / ReferenceWidth : 1f;

    internal void Register(GuiComponent component)
    {
        if (!_components.Contains(component)) _components.Add(component);
    }

    internal void Unregister(GuiComponent component) => _components.Remove(component);

    /// <summary>Whether a point in window pixels lies on a GUI window of the last pass.</summary>
    public bool Covers(Vector2 pixels)
    {
        if (_lastWindows.Count == 0) return false;
        var p = pixels / Scale;
        for (var i = 0; i < _lastWindows.Count; i++)
        {
            if (_lastWindows[i].Contains(p)) return true;
        }

        return false;
    }

    /// <summary>Runs this frame's pass: every enabled GUI component draws, in order.</summary>
    public void RunPass(InputState input, int pixelWidth, int pixelHeight)
    {
        BeginPass(input, pixelWidth, pixelHeight);
        var count = _components.Count;
        if (_passComponents.Length < count) _passComponents = new GuiComponent[Math.Max(count, _passComponents.Length * 2)];
        _components.CopyTo(_passComponents);
        for (var i = 0; i < count; i++)
        {
            var c = _passComponents[i];
            _passComponents[i] = null!;
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Skin = DefaultSkin;
            try
            {
                c.CallGui(this);
            }
            catch (Exception e) when (_onError is not null)
            {
                _onError(e);
            }

            ResetLayout();
        }

        EndPass();
    }

    /// <summary>Starts a pass by hand (tests, tools): reads the pointer, clears the draw list.</summary>
    public void BeginPass(InputState input, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(input);
        Scale = ScaleFor(pixelWidth);
        ScreenWidth = pixelWidth / Scale;
        ScreenHeight = pixelHeight / Scale;
        HasPointer = input.HasPointer;
        Pointer = input.PointerPosition / Scale;
        _pressed = input.PointerPressed;
        _released = input.PointerReleased;
        _down = input.IsPointerDown;
        _wheel = input.WheelDelta;
        DrawList.Clear();
        _windows.Clear();
        _nextId = 0;
        ResetLayout();
    }

    /// <summary>Ends a pass begun with <see cref="BeginPass"/>.</summary>
    public void EndPass()
    {
        if (_released || !_down)
        {
            _activeId = 0;
            _dragWindowId = 0;
            _scrollDragId = 0;
        }

        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        PassCount++;
    }

    private void ResetLayout()
    {
        _groupCount = 0;
        _clipCount = 0;
        _scrollCount = 0;
        PushGroup(new GuiLayoutGroup { Width = ScreenWidth, Height = ScreenHeight });
        PushClip(new UiRect(0, 0, ScreenWidth, ScreenHeight));
    }

    private UiRect Clip => _clips[_clipCount - 1];

    private void PushClip(UiRect rect)
    {
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount] = _clipCount == 0 ? rect : rect.Intersect(_clips[_clipCount - 1]);
        _clipCount++;
    }

    private void PopClip()
    {
        if (_clipCount > 1) _clipCount--;
    }

    private bool Hit(UiRect rect) => HasPointer && rect.Contains(Pointer) && Clip.Contains(Pointer);

    /// <summary>
    /// Inside a scroll view everything is recorded: where its contents end, and so where they are shown,
    /// is known only at its end, which drops what cannot be seen.
    /// </summary>
    private bool InScrollView => _scrollCount > 0;

    private void Fill(UiRect rect, Color color)
    {
        if (color.A <= 0f || (!InScrollView && rect.Intersect(Clip).IsEmpty)) return;
        DrawList.Add(new GuiDrawCommand(GuiCommandKind.Fill, rect, UiRect.Infinite, Clip, color));
    }

    private void Outline(UiRect rect, Color color)
    {
        if (color.A <= 0f || (!InScrollView && rect.Intersect(Clip).IsEmpty)) return;
        DrawList.Add(new GuiDrawCommand(GuiCommandKind.Outline, rect, UiRect.Infinite, Clip, color));
    }

    /// <summary>
    /// Records a text inside <paramref name="rect"/> less the style's padding; with
    /// <paramref name="clipToRect"/> it is cut at the rectangle, else only at the current clip (a short
    /// label's text may run past its rectangle's right edge, never into the rows above or below).
    /// </summary>
    private void Text(UiRect rect, string text, GuiStyle style, Color color, bool clipToRect = true)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        var inner = new UiRect(rect.X + style.Padding, rect.Y + style.Padding, MathF.Max(0, rect.Width - (2 * style.Padding)), MathF.Max(0, rect.Height - (2 * style.Padding)));
        var own = clipToRect ? inner : new UiRect(-1e6f, rect.Y, 2e6f, rect.Height);
        var clip = own.Intersect(Clip);
        if (clip.IsEmpty && !InScrollView) return;
        DrawList.Add(new GuiDrawCommand(GuiCommandKind.Text, inner, own, clip, color, text, style.FontSize, style.Align, style.VAlign));
    }
}

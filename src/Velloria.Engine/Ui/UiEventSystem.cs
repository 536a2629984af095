using System.Numerics;
using System.Runtime.CompilerServices;
using Velloria.Engine.Hosting;
using Velloria.Engine.Input;

namespace Velloria.Engine.Ui;

/// <summary>
/// Delivers the pointer and the keyboard to the UI, once a frame after input is read and before
/// the per-frame calls. The pointer (window pixels) is converted to design units of each
/// <see cref="UiRoot"/>; the handler under it is the one whose element has the highest
/// <see cref="UiElement.Depth"/> (ties: the later in tree order; a later root wins over an earlier one;
/// points outside an enclosing <see cref="UiClip"/> do not hit). It sends enter/exit, down, up,
/// click (down and up on the same object), drag (to the nearest scroll view around the pressed
/// handler, or else to the pressed handler, once the pointer moved more than
/// <see cref="DragThreshold"/> units) and wheel, and keeps the focused input.
/// Events go to every enabled handler on the hit object.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Design units the pointer must move while down before a press becomes a drag.</summary>
    public const float DragThreshold = 6f;

    private static readonly ConditionalWeakTable<World, UiEventSystem> ByWorld = new();

    private readonly List<UiRoot> _roots = new();
    private EngineContext? _context;
    private GameObject? _hovered;
    private GameObject? _pressed;
    private UiRoot? _pressRoot;
    private UiHandler? _dragTarget;
    private bool _dragging;
    private bool _pressCancelled;
    private Vector2 _pressStart;
    private Vector2 _lastDrag;
    private UiInput? _focused;

    public UiEventSystem(EngineContext? context = null)
    {
        _context = context;
        if (context is not null) ByWorld.AddOrUpdate(context.World, this);
    }

    /// <summary>The engine this event system serves (null until it has one).</summary>
    public EngineContext? Context => _context;

    /// <summary>The event system of the engine a world belongs to (widgets find theirs through it).</summary>
    public static UiEventSystem? Of(World? world) => world is not null && ByWorld.TryGetValue(world, out var ui) ? ui : null;

    /// <summary>The height in pixels of the window a world's engine draws in (the headless size without an engine).</summary>
    public static int DisplayHeightFor(World? world) =>
        Of(world)?._context?.Display.Height ?? EngineContext.Current?.Display.Height ?? 800;

    /// <summary>The engine whose elements live in <paramref name="world"/>: its event system's, or the current one.</summary>
    public static EngineContext? ContextFor(World? world) => Of(world)?._context ?? EngineContext.Current;

    /// <summary>The text measurer for elements of <paramref name="world"/>: its engine's, or the approximate one.</summary>
    public static ITextMeasurer MeasurerFor(World? world) => MeasurerOf(ContextFor(world));

    /// <summary>An engine's text measurer, or the approximate one without an engine.</summary>
    public static ITextMeasurer MeasurerOf(EngineContext? context) => context?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    /// <summary>The input that takes the keyboard, or null.</summary>
    public UiInput? Focused => _focused;

    /// <summary>The object under the pointer that has handlers, or null.</summary>
    public GameObject? Hovered => _hovered;

    /// <summary>The object the pointer went down on and is still held on, or null.</summary>
    public GameObject? Pressed => _pressed;

    /// <summary>True while a press has turned into a drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Gives the keyboard focus to an input (null: to none). A disabled or inactive input is not focused.</summary>
    public void SetFocus(UiInput? input)
    {
        if (input is not null && (!input.IsActiveAndEnabled || !input.IsEnabled)) input = null;
        if (input == _focused) return;
        var old = _focused;
        _focused = input;
        old?.SetFocused(false);
        input?.SetFocused(true);
    }

    /// <summary>The handler a press at the window point would reach, or null.</summary>
    public UiHandler? HitTest(Vector2 pixels)
    {
        var go = HitObject(pixels, out _);
        return go is null ? null : FirstHandler(go);
    }

    /// <summary>Runs the frame's pointer, wheel and keyboard through the UI.</summary>
    public void Process(EngineContext context)
    {
        if (_context != context)
        {
            _context = context;
            ByWorld.AddOrUpdate(context.World, this);
        }
        var input = context.Input;
        DropStale();

        var events = input.PointerEvents;
        if (events.Count == 0)
        {
            if (input.HasPointer) Move(input.PointerPosition);
        }
        else
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Move(e.Position);
                if (e.Kind == PointerEventKind.Down) Down(e.Position);
                else if (e.Kind == PointerEventKind.Up) Up(e.Position);
            }
        }

        if (input.WheelDelta != 0 && input.HasPointer) Wheel(input.PointerPosition, input.WheelDelta);

        if (_focused is not null && (!_focused.IsActiveAndEnabled || !_focused.IsEnabled)) SetFocus(null);
        if (_focused is not null && (input.TypedText.Length > 0 || input.KeysDown.Count > 0))
        {
            try
            {
                _focused.ApplyInput(input);
            }
            catch (Exception e)
            {
                Log(e);
            }
        }
    }

    /// <summary>Calls every enabled handler on the object; a failing handler is logged and the others still run.</summary>
    private void Send(GameObject go, Action<UiHandler, Vector2> call, Vector2 arg)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiHandler { IsActiveAndEnabled: true } h) Guard(h, call, arg);
    }

    private void Guard(UiHandler h, Action<UiHandler, Vector2> call, Vector2 arg)
    {
        try
        {
            call(h, arg);
        }
        catch (Exception e)
        {
            // As with the per-frame calls: the failure is logged and the frame goes on.
            Log(e);
        }
    }

    private void Log(Exception e)
    {
        if (_context is not null) _context.Log.Exception(e);
        else throw new InvalidOperationException("A UI event handler failed.", e);
    }

    /// <summary>Forgets objects that went away or were switched off since the last frame.</summary>
    private void DropStale()
    {
        if (_hovered is not null && !HasLiveHandler(_hovered))
        {
            SetHandlersHovered(_hovered, false);
            _hovered = null;
        }
        if (_pressed is not null && !HasLiveHandler(_pressed))
        {
            SetHandlersPressed(_pressed, false);
            _pressed = null;
            _pressCancelled = true;
        }
        if (_dragTarget is not null && !_dragTarget.IsActiveAndEnabled)
        {
            _dragTarget = null;
            _dragging = false;
        }
    }

    private void Move(Vector2 pixels)
    {
        var hit = HitObject(pixels, out _);
        SetHover(hit);
        if (_pressed is null && _dragTarget is null) return;
        var root = _pressRoot;
        if (root is null || _context is null) return;
        var design = root.ToDesign(pixels, _context.Display.Width, _context.Display.Height);
        if (!_dragging)
        {
            if (Vector2.Distance(design, _pressStart) <= DragThreshold || _pressed is null) return;
            BeginDrag(design);
        }
        if (_dragTarget is null) return;
        var delta = design - _lastDrag;
        _lastDrag = design;
        if (delta != Vector2.Zero) Guard(_dragTarget, static (h, d) => h.OnDrag(d), delta);
    }

    private void BeginDrag(Vector2 design)
    {
        _dragging = true;
        var pressedHandler = FirstHandler(_pressed!);
        UiHandler? target = null;
        if (pressedHandler is not null && pressedHandler.TakesDrag) target = pressedHandler;
        for (var t = _pressed!.Transform.Parent; target is null && t is not null; t = t.Parent)
        {
            var sv = t.GameObject.GetComponent<UiScrollView>();
            if (sv is not null && sv.IsActiveAndEnabled) target = sv;
        }
        if (target is not null && target.GameObject != _pressed)
        {
            // The scroll view takes the gesture: the press ends without a click.
            _pressCancelled = true;
            var pressed = _pressed!;
            SetHandlersPressed(pressed, false);
            Send(pressed, static (h, _) => h.OnPressCancelled(), default);
        }
        _dragTarget = target ?? pressedHandler;
        _lastDrag = _pressStart;
        if (_dragTarget is not null) Guard(_dragTarget, static (h, p) => h.OnDragBegin(p), _pressStart);
    }

    private void Down(Vector2 pixels)
    {
        var hit = HitObject(pixels, out var root);
        if (_focused is not null && (hit is null || hit != _focused.GameObject)) SetFocus(null);
        if (_pressed is not null) EndPress(pixels, null);
        _pressed = hit;
        _pressRoot = root;
        _pressCancelled = false;
        _dragging = false;
        _dragTarget = null;
        if (hit is null || root is null || _context is null) return;
        _pressStart = root.ToDesign(pixels, _context.Display.Width, _context.Display.Height);
        _lastDrag = _pressStart;
        SetHandlersPressed(hit, true);
        Send(hit, static (h, p) => h.OnPointerDown(p), _pressStart);
    }

    private void Up(Vector2 pixels)
    {
        var hit = HitObject(pixels, out _);
        EndPress(pixels, hit);
    }

    private void EndPress(Vector2 pixels, GameObject? releasedOver)
    {
        var pressed = _pressed;
        var cancelled = _pressCancelled;
        var dragTarget = _dragging ? _dragTarget : null;
        _pressed = null;
        _dragging = false;
        _dragTarget = null;
        var design = _pressRoot is not null && _context is not null
            ? _pressRoot.ToDesign(pixels, _context.Display.Width, _context.Display.Height)
            : Vector2.Zero;
        if (dragTarget is not null) Guard(dragTarget, static (h, _) => h.OnDragEnd(), default);
        if (pressed is null) return;
        SetHandlersPressed(pressed, false);
        Send(pressed, static (h, p) => h.OnPointerUp(p), design);
        if (cancelled || releasedOver != pressed) return;
        Send(pressed, static (h, p) => h.OnPointerClick(p), design);
    }

    private void Wheel(Vector2 pixels, float delta)
    {
        var hit = HitObject(pixels, out _);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiHandler { IsActiveAndEnabled: true } h) continue;
                try
                {
                    if (h.OnWheel(delta)) return;
                }
                catch (Exception e)
                {
                    Log(e);
                    return;
                }
            }
        }
    }

    private void SetHover(GameObject? hit)
    {
        if (hit == _hovered) return;
        var old = _hovered;
        _hovered = hit;
        if (old is not null)
        {
            SetHandlersHovered(old, false);
            Send(old, static (h, _) => h.OnPointerExit(), default);
        }
        if (hit is not null)
        {
            SetHandlersHovered(hit, true);
            Send(hit, static (h, _) => h.OnPointerEnter(), default);
        }
    }

    private static void SetHandlersHovered(GameObject go, bool value)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiHandler h) h.IsHovered = value;
    }

    private static void SetHandlersPressed(GameObject go, bool value)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiHandler h) h.IsPressed = value;
    }

    private static bool HasLiveHandler(GameObject go)
    {
        if (go.IsDestroyed || go.PendingDestroy || !go.ActiveInHierarchy) return false;
        return FirstHandler(go) is not null;
    }

    private static UiHandler? FirstHandler(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiHandler { Enabled: true, IsDestroyed: false } h) return h;
        return null;
    }

    /// <summary>The object with handlers under a window point, across every root (later roots win), and its root.</summary>
    private GameObject? HitObject(Vector2 pixels, out UiRoot? hitRoot)
    {
        hitRoot = null;
        var context = _context ?? EngineContext.Current;
        if (context is null) return null;
        // A window of the immediate-mode GUI (a console) lies over the UI and keeps the pointer.
        if (context.Gui.Covers(pixels)) return null;
        UiDrawList.FindRoots(context.World, _roots);
        GameObject? best = null;
        for (var r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            var design = root.ToDesign(pixels, context.Display.Width, context.Display.Height);
            GameObject? found = null;
            var depth = int.MinValue;
            Visit(root.GameObject, design, UiRect.Infinite, ref found, ref depth);
            if (found is not null)
            {
                best = found;
                hitRoot = root;
            }
        }
        return best;
    }

    private static void Visit(GameObject go, Vector2 p, UiRect clip, ref GameObject? best, ref int bestDepth)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.PendingDestroy) return;
        clip = ClipOf(go, clip);
        if (clip.IsEmpty && !clip.IsInfinite) return;
        var inClip = clip.Contains(p);
        var comps = go.Components;
        for (var i = 0; inClip && i < comps.Count; i++)
        {
            if (comps[i] is not UiHandler { Enabled: true, IsDestroyed: false } h) continue;
            if (!h.TryGetHitRect(out var rect) || !rect.Contains(p)) continue;
            var depth = go.GetComponent<UiElement>()?.Depth ?? 0;
            if (best is null || depth >= bestDepth)
            {
                best = go;
                bestDepth = depth;
            }
            break;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, p, clip, ref best, ref bestDepth);
    }

    /// <summary>The clip below <paramref name="go"/>: the enclosing clip, cut by the object's element when it has a <see cref="UiClip"/>.</summary>
    internal static UiRect ClipOf(GameObject go, UiRect clip)
    {
        var clipper = go.GetComponent<UiClip>();
        if (clipper is null || !clipper.Enabled) return clip;
        var element = go.GetComponent<UiElement>();
        if (element is null) return clip;
        var (tl, size) = element.DesignRect;
        return clip.Intersect(new UiRect(tl.X, tl.Y, size.X, size.Y));
    }
}

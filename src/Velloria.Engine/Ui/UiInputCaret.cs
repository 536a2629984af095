using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// The look of an input's caret and selection: while the input on the same object is focused, a thin
/// bar blinks where the next character goes (steady for a moment after each change, as people expect),
/// and the selected text lies on a tinted band. Both are shapes made under the input's text label, just
/// above and just below the text; the blink follows the engine's clock.
/// </summary>
public sealed class UiInputCaret : Component
{
    /// <summary>Seconds the caret is shown, then hidden, in each blink.</summary>
    public const double BlinkHalfPeriod = 0.53;

    public float Width = 2f;

    /// <summary>The caret's colour; clear: the text's own.</summary>
    public Color Tint = Color.Clear;

    public Color SelectionTint = new(0.76f, 0.2f, 0.36f, 0.28f);

    private UiInput? _input;
    private UiShape? _caret;
    private UiShape? _selection;
    private int _version = -1;
    private double _since;

    /// <summary>The caret's shape (made at start), for tests and looks.</summary>
    public UiShape? CaretShape => _caret;

    /// <summary>The selection's shape (made at start).</summary>
    public UiShape? SelectionShape => _selection;

    protected override void OnStart()
    {
        _input = GameObject.GetComponent<UiInput>();
        var label = _input?.TextLabel;
        if (label is null) return;
        _selection = Make(label, "Selection", label.Depth - 1);
        _caret = Make(label, "Caret", label.Depth + 1);
        Apply();
    }

    protected override void OnUpdate() => Apply();

    protected override void OnDisable()
    {
        if (_caret is not null) _caret.Enabled = false;
        if (_selection is not null) _selection.Enabled = false;
    }

    private static UiShape Make(UiLabel label, string name, int depth)
    {
        var go = new GameObject(name) { Layer = label.GameObject.Layer };
        go.Transform.SetParent(label.Transform);
        var shape = go.AddComponent<UiShape>();
        shape.Depth = depth;
        shape.Enabled = false;
        return shape;
    }

    private void Apply()
    {
        if (_input is null || _caret is null || _selection is null || _input.TextLabel is not { } label) return;
        var now = UiEventSystem.Of(World)?.Context?.Clock.RealtimeSinceStartup ?? 0;
        if (_input.EditVersion != _version)
        {
            _version = _input.EditVersion;
            _since = now;
        }
        var focused = _input.IsFocused && _input.IsEnabled;
        var half = label.Size * 0.5f;

        var (left, right) = _input.SelectionPlacement;
        _selection.Enabled = focused && right > left;
        if (_selection.Enabled)
        {
            var (top, height) = _input.CaretPlacement;
            _selection.Size = new Vector2(right - left, height * 1.15f);
            _selection.Tint = SelectionTint;
            _selection.Transform.LocalPosition = new Vector3((left + right) * 0.5f - half.X, top.Y + height * 0.5f - half.Y, 0);
        }

        var blinkOn = ((long)Math.Floor((now - _since) / BlinkHalfPeriod) & 1) == 0;
        _caret.Enabled = focused && !_input.HasSelection && blinkOn;
        if (_caret.Enabled)
        {
            var (topLeft, height) = _input.CaretPlacement;
            var x = Math.Clamp(topLeft.X, Width * 0.5f, Math.Max(Width * 0.5f, label.Size.X - Width * 0.5f));
            _caret.Size = new Vector2(Width, height * 1.15f);
            _caret.Tint = Tint.A > 0 ? Tint : label.Tint;
            _caret.Transform.LocalPosition = new Vector3(x - half.X, topLeft.Y + height * 0.5f - half.Y, 0);
        }
    }
}

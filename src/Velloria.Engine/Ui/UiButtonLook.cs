using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// How the <see cref="UiButton"/> on the same object looks in each state. Applied to <see cref="Target"/>
/// (default: the element on the object) whenever the state or the tick changes: the state's tint
/// times the target's own tint, the state's sprite (empty = the target's own sprite), the ticked mark
/// shown exactly while ticked, and the target scaled by <see cref="PressedScale"/> while pressed.
/// Priority: Disabled, then Pressed, then Ticked, then Hover, then Normal.
/// </summary>
public sealed class UiButtonLook : Component
{
    public UiElement? Target;

    public Color Normal = Color.White;
    public Color Hover = new(0.95f, 0.95f, 0.95f, 1f);
    public Color Pressed = new(0.8f, 0.8f, 0.8f, 1f);
    public Color Disabled = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color TickedTint = Color.White;

    public string NormalSprite = string.Empty;
    public string PressedSprite = string.Empty;
    public string DisabledSprite = string.Empty;
    public string TickedSprite = string.Empty;

    public GameObject? TickedMark;

    public float PressedScale = 0.97f;

    /// <summary>The factor the target is scaled by now (the pressed scale while pressed, else 1).</summary>
    internal float AppliedScale { get; private set; } = 1f;

    /// <summary>The element the look was last applied to.</summary>
    internal UiElement? AppliedTarget => _captured;

    private UiElement? _captured;
    private Color _baseTint;
    private string _baseSprite = string.Empty;
    private Vector3 _baseScale;

    protected override void OnStart()
    {
        var button = GameObject.GetComponent<UiButton>();
        if (button is not null) Apply(button);
    }

    /// <summary>Shows the button's current state on the target.</summary>
    public void Apply(UiButton button)
    {
        if (TickedMark is not null && TickedMark.ActiveSelf != button.Ticked) TickedMark.SetActive(button.Ticked);
        var target = Target ?? GameObject.GetComponent<UiElement>();
        if (target is null) return;
        if (!ReferenceEquals(target, _captured))
        {
            if (_captured is not null) Restore();
            _captured = target;
            _baseTint = target.Tint;
            _baseSprite = target is UiSprite s ? s.Sprite : string.Empty;
            _baseScale = target.Transform.LocalScale;
        }

        var state = button.State;
        Color tint;
        string sprite;
        if (state == UiButtonState.Disabled) (tint, sprite) = (Disabled, DisabledSprite);
        else if (state == UiButtonState.Pressed) (tint, sprite) = (Pressed, PressedSprite);
        else if (button.Ticked) (tint, sprite) = (TickedTint, TickedSprite);
        else (tint, sprite) = (state == UiButtonState.Hover ? Hover : Normal, NormalSprite);
        if (sprite.Length == 0) sprite = NormalSprite.Length > 0 ? NormalSprite : _baseSprite;

        target.Tint = _baseTint * tint;
        if (target is UiSprite us) us.Sprite = sprite;
        AppliedScale = state == UiButtonState.Pressed ? PressedScale : 1f;
        var scale = _baseScale * AppliedScale;
        if (target.Transform.LocalScale != scale) target.Transform.LocalScale = scale;
    }

    private void Restore()
    {
        if (_captured is null) return;
        _captured.Tint = _baseTint;
        if (_captured is UiSprite s) s.Sprite = _baseSprite;
        _captured.Transform.LocalScale = _baseScale;
        AppliedScale = 1f;
    }
}

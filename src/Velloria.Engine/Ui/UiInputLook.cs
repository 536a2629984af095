namespace Velloria.Engine.Ui;

/// <summary>
/// The look of an input field on the same object: the sprite of its background while idle, focused
/// and disabled, and a tint for the disabled field. Applied when the field's state changes.
/// </summary>
public sealed class UiInputLook : Component
{
    /// <summary>The background; by default the sprite on the input's object.</summary>
    public UiSprite? Target;

    public string NormalSprite = string.Empty;
    public string FocusedSprite = string.Empty;
    public string DisabledSprite = string.Empty;
    public Color Disabled = new(1f, 1f, 1f, 0.6f);

    private UiInput? _input;
    private UiSprite? _target;
    private Color _baseTint;
    private string _baseSprite = string.Empty;
    private int _applied = -1;

    protected override void OnStart()
    {
        _input = GameObject.GetComponent<UiInput>();
        _target = Target ?? GameObject.GetComponent<UiSprite>();
        if (_target is null) return;
        _baseTint = _target.Tint;
        _baseSprite = _target.Sprite;
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (_input is null || _target is null) return;
        var state = !_input.IsEnabled ? 2 : _input.IsFocused ? 1 : 0;
        if (state == _applied) return;
        _applied = state;
        var sprite = state switch
        {
            2 => DisabledSprite,
            1 => FocusedSprite,
            _ => NormalSprite,
        };
        _target.Sprite = sprite.Length > 0 ? sprite : NormalSprite.Length > 0 ? NormalSprite : _baseSprite;
        _target.Tint = state == 2 ? _baseTint * Disabled : _baseTint;
    }
}

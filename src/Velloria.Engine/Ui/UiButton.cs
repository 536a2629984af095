using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// A pressable rectangle. States: Normal, Hover (pointer over it), Pressed (pressed on it and the
/// pointer still over it), Disabled (not <see cref="IsEnabled"/>). <see cref="Click"/> is raised when
/// the pointer goes down and up on the button while it is enabled.
/// </summary>
public sealed class UiButton : UiHandler
{
    private bool _isEnabled = true;
    private bool _ticked;
    private UiButtonState _state = UiButtonState.Normal;

    /// <summary>A disabled button shows <see cref="UiButtonState.Disabled"/> and raises no clicks (it still takes the pointer).</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            if (!value) IsPressed = false;
            Refresh(force: true);
        }
    }

    /// <summary>A selected mark (tabs, chosen options); shown by a <see cref="UiButtonLook"/>.</summary>
    public bool Ticked
    {
        get => _ticked;
        set
        {
            if (_ticked == value) return;
            _ticked = value;
            Refresh(force: true);
        }
    }

    public UiButtonState State => _state;

    /// <summary>The pointer went down and up on the button while it was enabled.</summary>
    public event Action<UiButton>? Click;

    /// <summary>
    /// The pointer went down and up on the button while it was disabled: a screen can say why it cannot be
    /// pressed yet (a greyed button that does nothing at all leaves a person guessing).
    /// </summary>
    public event Action<UiButton>? DisabledClick;

    /// <summary>The state or the tick changed (the look follows it).</summary>
    public event Action<UiButton>? StateChanged;

    /// <summary>Raises <see cref="Click"/> as a user's click would (nothing when disabled).</summary>
    public void PerformClick()
    {
        if (!_isEnabled || !IsActiveAndEnabled) return;
        Click?.Invoke(this);
    }

    protected override void OnEnable() => Refresh(force: true);

    protected override void OnStart() => Refresh(force: true);

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        Refresh(force: false);
    }

    protected internal override void OnPointerEnter() => Refresh(force: false);

    protected internal override void OnPointerExit() => Refresh(force: false);

    protected internal override void OnPointerDown(Vector2 design) => Refresh(force: false);

    protected internal override void OnPointerUp(Vector2 design) => Refresh(force: false);

    protected internal override void OnPressCancelled() => Refresh(force: false);

    protected internal override void OnPointerClick(Vector2 design)
    {
        if (_isEnabled) Click?.Invoke(this);
        else DisabledClick?.Invoke(this);
    }

    private UiButtonState Compute() =>
        !_isEnabled ? UiButtonState.Disabled :
        IsPressed ? (IsHovered ? UiButtonState.Pressed : UiButtonState.Normal) :
        IsHovered ? UiButtonState.Hover : UiButtonState.Normal;

    private void Refresh(bool force)
    {
        var next = Compute();
        if (next == _state && !force) return;
        _state = next;
        // Looks apply only to live buttons: a template keeps its designed tints and scale.
        // Every look on the button applies (say, one for its background and one for its caption).
        if (GameObject?.World is not null)
        {
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiButtonLook look && !look.IsDestroyed) look.Apply(this);
        }
        StateChanged?.Invoke(this);
    }
}

using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>An on/off switch: a click (while enabled) flips <see cref="IsOn"/>; the <see cref="Checkmark"/> is shown while on.</summary>
public sealed class UiToggle : UiHandler
{
    private bool _isOn;

    public bool IsEnabled = true;

    public GameObject? Checkmark;

    /// <summary>Setting it to a different value (by a click or by code) raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            ValueChanged?.Invoke(this, value);
        }
    }

    public event Action<UiToggle, bool>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected override void OnEnable() => ShowCheckmark();

    protected override void OnStart() => ShowCheckmark();

    protected internal override void OnPointerClick(Vector2 design)
    {
        if (IsEnabled) IsOn = !IsOn;
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null && Checkmark.ActiveSelf != _isOn) Checkmark.SetActive(_isOn);
    }
}

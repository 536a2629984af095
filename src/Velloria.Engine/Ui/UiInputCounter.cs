namespace Velloria.Engine.Ui;

/// <summary>
/// The length limit of the input on the same object, made visible in <see cref="Label"/>: while the
/// field is focused it shows how much is used ("12/20"), in <see cref="WarningTint"/> once the limit is
/// reached and for <see cref="WarningSeconds"/> after typing was stopped or a paste refused at the limit
/// (what was refused is the form's to say, from <see cref="UiInput.LimitReached"/>).
/// </summary>
public sealed class UiInputCounter : Component
{
    public UiLabel? Label;

    /// <summary>The count: {0} used, {1} the limit.</summary>
    public string CountFormat = "{0}/{1}";

    public float WarningSeconds = 3f;

    public Color Tint = new(0.84f, 0.7f, 0.75f, 1f);

    public Color WarningTint = new(0.96f, 0.76f, 0.42f, 1f);

    private UiInput? _input;
    private double _warnUntil = double.NegativeInfinity;
    private bool _warned;
    private int _shownLength = -1;
    private int _shownLimit = -1;
    private bool _shownFocused;

    protected override void OnStart()
    {
        _input = GameObject.GetComponent<UiInput>();
        if (_input is null) return;
        _input.LimitReached += OnLimit;
        Apply(force: true);
    }

    protected override void OnDestroy()
    {
        if (_input is not null) _input.LimitReached -= OnLimit;
    }

    protected override void OnUpdate() => Apply(force: false);

    private void OnLimit(UiInput input, UiInputLimit limit)
    {
        _warnUntil = Now() + WarningSeconds;
        Apply(force: true);
    }

    private void Apply(bool force)
    {
        if (_input is null || Label is null) return;
        var warned = Now() < _warnUntil;
        var length = _input.Value.Length;
        var limit = _input.MaxLength;
        var focused = _input.IsFocused;
        if (!force && warned == _warned && length == _shownLength && limit == _shownLimit && focused == _shownFocused) return;
        _warned = warned;
        _shownLength = length;
        _shownLimit = limit;
        _shownFocused = focused;
        Label.Enabled = limit > 0 && (focused || warned);
        if (!Label.Enabled) return;
        Label.Text = string.Format(CountFormat, length, limit);
        Label.Tint = warned || length >= limit ? WarningTint : Tint;
    }

    private double Now() => UiEventSystem.Of(World)?.Context?.Clock.RealtimeSinceStartup ?? 0;
}

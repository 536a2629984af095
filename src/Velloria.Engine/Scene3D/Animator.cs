namespace Velloria.Engine.Scene3D;

/// <summary>
/// Drives named blend values from integer parameters. The template declares the blends and a table
/// that maps parameter values to blend targets; setting a parameter (<see cref="SetInteger"/>) moves
/// each blend it drives from where it is to its new target over the blend's transition time, eased in
/// and out, on the engine's clock. Parameters start at 0 and blends start at their targets for that.
/// A blend driven by several parameters aims at the sum of their rows' targets.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorBlend> Blends = new();

    public List<AnimatorMapping> Mappings = new();

    private readonly Dictionary<string, int> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _blendIndex = new(StringComparer.Ordinal);
    private BlendState[] _states = [];
    private bool _ready;

    /// <summary>True while any blend is still moving towards its target.</summary>
    public bool IsTransitioning
    {
        get
        {
            foreach (var s in _states)
                if (s.Elapsed < s.Duration) return true;
            return false;
        }
    }

    public void SetInteger(string name, int value)
    {
        if (_parameters.TryGetValue(name, out var old) && old == value) return;
        _parameters[name] = value;
        if (_ready) Retarget();
    }

    /// <summary>The parameter's value (0 when never set).</summary>
    public int GetInteger(string name) => _parameters.TryGetValue(name, out var v) ? v : 0;

    /// <summary>The blend's current value (0 for a blend the animator does not declare).</summary>
    public float GetBlend(string name)
    {
        EnsureReady();
        return _blendIndex.TryGetValue(name, out var i) ? _states[i].Value : 0f;
    }

    /// <summary>The value the blend is moving towards.</summary>
    public float GetBlendTarget(string name)
    {
        EnsureReady();
        return _blendIndex.TryGetValue(name, out var i) ? _states[i].To : 0f;
    }

    /// <summary>Ends every transition at its target now (a picture that should show the final pose).</summary>
    public void Snap()
    {
        EnsureReady();
        for (var i = 0; i < _states.Length; i++)
        {
            ref var s = ref _states[i];
            s.Value = s.To;
            s.Elapsed = s.Duration;
        }
    }

    /// <summary>Moves the transitions on by <paramref name="seconds"/> (the engine does this every frame).</summary>
    public void Advance(float seconds)
    {
        EnsureReady();
        if (seconds <= 0) return;
        for (var i = 0; i < _states.Length; i++)
        {
            ref var s = ref _states[i];
            if (s.Elapsed >= s.Duration) continue;
            s.Elapsed = MathF.Min(s.Duration, s.Elapsed + seconds);
            var t = s.Elapsed / s.Duration;
            var eased = t * t * (3f - 2f * t);
            s.Value = s.From + (s.To - s.From) * eased;
        }
    }

    protected override void OnCreate() => EnsureReady();

    protected override void OnUpdate() => Advance(SceneTime.DeltaFor(World));

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _blendIndex.Clear();
        _states = new BlendState[Blends.Count];
        for (var i = 0; i < Blends.Count; i++)
        {
            _blendIndex[Blends[i].Name] = i;
            var target = TargetOf(Blends[i]);
            _states[i] = new BlendState { Value = target, From = target, To = target };
        }
    }

    private void Retarget()
    {
        for (var i = 0; i < _states.Length; i++)
        {
            ref var s = ref _states[i];
            var target = TargetOf(Blends[i]);
            if (target == s.To) continue;
            s.From = s.Value;
            s.To = target;
            s.Duration = MathF.Max(0f, Blends[i].TransitionSeconds);
            s.Elapsed = 0f;
            if (s.Duration <= 0f) s.Value = target;
        }
    }

    /// <summary>The blend's target for the current parameters: the sum over the parameters that drive it.</summary>
    private float TargetOf(AnimatorBlend blend)
    {
        var sum = 0f;
        for (var i = 0; i < Mappings.Count; i++)
        {
            var parameter = Mappings[i].Parameter;
            if (Mappings[i].Blend != blend.Name || FirstRow(parameter, blend.Name) != i) continue;
            sum += Evaluate(parameter, blend.Name, GetInteger(parameter));
        }
        return Math.Clamp(sum, blend.Min, blend.Max);
    }

    private int FirstRow(string parameter, string blend)
    {
        for (var i = 0; i < Mappings.Count; i++)
            if (Mappings[i].Parameter == parameter && Mappings[i].Blend == blend) return i;
        return -1;
    }

    /// <summary>
    /// The piecewise-linear line through the rows of one parameter and blend at <paramref name="x"/>:
    /// exact on a row, interpolated between the rows round it, continued from the two outermost rows beyond them.
    /// </summary>
    private float Evaluate(string parameter, string blend, int x)
    {
        // Find the nearest rows below and above x, and the two lowest and two highest (for extrapolation).
        AnimatorMapping? below = null, above = null, low1 = null, low2 = null, high1 = null, high2 = null;
        foreach (var m in Mappings)
        {
            if (m.Parameter != parameter || m.Blend != blend) continue;
            if (m.Value == x) return m.Target;
            if (m.Value < x && (below is null || m.Value > below.Value)) below = m;
            if (m.Value > x && (above is null || m.Value < above.Value)) above = m;
            if (low1 is null || m.Value < low1.Value) { low2 = low1; low1 = m; }
            else if (m.Value != low1.Value && (low2 is null || m.Value < low2.Value)) low2 = m;
            if (high1 is null || m.Value > high1.Value) { high2 = high1; high1 = m; }
            else if (m.Value != high1.Value && (high2 is null || m.Value > high2.Value)) high2 = m;
        }
        if (below is not null && above is not null) return Line(below, above, x);
        if (above is not null) return low2 is null ? above.Target : Line(low1!, low2, x); // x below every row
        if (below is not null) return high2 is null ? below.Target : Line(high2, high1!, x); // x above every row
        return 0f;
    }

    private static float Line(AnimatorMapping a, AnimatorMapping b, int x) =>
        a.Target + (b.Target - a.Target) * (x - a.Value) / (float)(b.Value - a.Value);

    private struct BlendState
    {
        public float Value;
        public float From;
        public float To;
        public float Elapsed;
        public float Duration;
    }
}

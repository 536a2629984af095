namespace Velloria.Engine.Ar;

/// <summary>
/// A low-pass filter whose cut-off rises with speed: a value that holds still is smoothed hard
/// (jitter goes), one that moves is followed closely (no lag). The cut-off is
/// <see cref="MinCutoff"/> + <see cref="Beta"/> × |speed| (Hz), the speed itself smoothed at
/// <see cref="DerivativeCutoff"/>. Times are in seconds and must increase.
/// </summary>
public sealed class OneEuroFilter
{
    /// <summary>The cut-off of a value at rest, Hz: lower smooths more.</summary>
    public double MinCutoff;

    /// <summary>How much the cut-off rises per unit of speed: higher lags less.</summary>
    public double Beta;

    /// <summary>The cut-off of the speed estimate, Hz.</summary>
    public double DerivativeCutoff;

    private bool _started;
    private double _value;
    private double _speed;
    private double _time;

    public OneEuroFilter(double minCutoff, double beta, double derivativeCutoff = 1.0)
    {
        MinCutoff = minCutoff;
        Beta = beta;
        DerivativeCutoff = derivativeCutoff;
    }

    /// <summary>The last filtered value.</summary>
    public double Value => _value;

    /// <summary>Forgets the past: the next value is taken as it is.</summary>
    public void Reset() => _started = false;

    /// <summary>Filters <paramref name="value"/> seen at <paramref name="time"/> seconds.</summary>
    public double Filter(double value, double time)
    {
        if (!_started)
        {
            _started = true;
            _value = value;
            _speed = 0;
            _time = time;
            return value;
        }
        var dt = time - _time;
        if (dt <= 0) dt = 1.0 / 60.0;
        _time = time;
        var speed = (value - _value) / dt;
        _speed += Alpha(DerivativeCutoff, dt) * (speed - _speed);
        var cutoff = MinCutoff + Beta * Math.Abs(_speed);
        _value += Alpha(cutoff, dt) * (value - _value);
        return _value;
    }

    private static double Alpha(double cutoff, double dt)
    {
        var tau = 1.0 / (2 * Math.PI * cutoff);
        return 1.0 / (1.0 + tau / dt);
    }
}

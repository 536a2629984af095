using System.Numerics;
using Velloria.Engine.Ar;
using Velloria.Engine.OpenCv;

namespace Velloria.ArBench;

/// <summary>
/// A hand-held camera's path round the card: distance, slant, direction and roll drift smoothly
/// between limits, each on a sine of its own period and phase, so that a run passes through near
/// and far, square on and steep, in every direction.
/// </summary>
public sealed class Trajectory(int seed, double minDistance, double maxDistance, double maxTilt)
{
    private readonly Random _random = new(seed);
    private readonly double[] _phase = Enumerable.Range(0, 6).Select(_ => 0.0).ToArray();
    private double[]? _period;

    /// <summary>The pose at <paramref name="time"/> seconds.</summary>
    public CardPose At(double time)
    {
        if (_period is null)
        {
            _period = [5 + _random.NextDouble() * 4, 4 + _random.NextDouble() * 3, 9 + _random.NextDouble() * 6, 6 + _random.NextDouble() * 5, 3 + _random.NextDouble() * 2, 3.5 + _random.NextDouble() * 2];
            for (var i = 0; i < _phase.Length; i++) _phase[i] = _random.NextDouble() * Math.Tau;
        }
        double Wave(int i) => 0.5 + 0.5 * Math.Sin(time * Math.Tau / _period[i] + _phase[i]);
        var distance = minDistance + (maxDistance - minDistance) * Wave(0);
        var tilt = maxTilt * Wave(1);
        var towards = 360 * Wave(2);
        var roll = -40 + 80 * Wave(3);
        var aim = new Vector2((float)(-15 + 30 * Wave(4)), (float)(-15 + 30 * Wave(5)));
        return SyntheticCamera.Look(distance, tilt, towards, roll, aim);
    }
}

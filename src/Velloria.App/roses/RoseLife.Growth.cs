using System;

namespace Velloria.App.Roses;

/// <summary>
/// The flourish of a rose that has just grown into a new stage: a sprout rising out of its seed
/// (the plant springs up from small), or a bloom that swells a little as its petals open further
/// (the petals themselves open through their animators).
/// </summary>
public sealed partial class RoseLife
{
    /// <summary>Seconds a sprout takes to spring up, and a bloom to swell and settle.</summary>
    internal const float SproutSeconds = 2.2f, SwellSeconds = 1.6f;

    private float _grewAt = float.NegativeInfinity;
    private bool _sprouting;

    /// <summary>True while the flourish of a new stage plays.</summary>
    public bool IsGrowing => _time - _grewAt < (_sprouting ? SproutSeconds : SwellSeconds);

    /// <summary>
    /// Plays the flourish of a new stage: <paramref name="sprout"/> for a rose that was a seed until now
    /// (the plant rises from small), otherwise the bloom swells and settles.
    /// </summary>
    public void Grow(bool sprout)
    {
        if (!_ready) Capture();
        _grewAt = _time;
        _sprouting = sprout;
        Pose();
    }

    /// <summary>The size of the plant and of the bloom against their rest size, at this moment of the flourish.</summary>
    private (float Plant, float Bloom) GrowthScale(float t)
    {
        var s = t - _grewAt;
        if (_sprouting)
        {
            if (s < 0f || s >= SproutSeconds) return (1f, 1f);
            var x = s / SproutSeconds;
            // Eased out with a little overshoot, as a shoot springing up.
            const float back = 1.4f;
            var q = x - 1f;
            var eased = 1f + (back + 1f) * q * q * q + back * q * q;
            return (0.15f + 0.85f * eased, 1f);
        }
        if (s < 0f || s >= SwellSeconds) return (1f, 1f);
        return (1f, 1f + 0.08f * MathF.Sin(MathF.PI * s / SwellSeconds));
    }
}

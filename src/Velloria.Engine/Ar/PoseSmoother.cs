using System.Numerics;

namespace Velloria.Engine.Ar;

/// <summary>
/// Smooths a stream of card poses with one-euro filters: the position per axis (speed in
/// millimetres a second) and the rotation per quaternion component (kept on the side of the last
/// one, so that q and −q do not fight), renormalised. A card at rest stops shaking; a moving card is
/// followed without visible lag.
/// </summary>
public sealed class PoseSmoother
{
    private readonly OneEuroFilter[] _position;
    private readonly OneEuroFilter[] _rotation;
    private Quaternion _last = Quaternion.Identity;
    private bool _started;

    /// <param name="minCutoff">Cut-off at rest, Hz.</param>
    /// <param name="positionBeta">Cut-off rise per millimetre a second of movement.</param>
    /// <param name="rotationBeta">Cut-off rise per unit a second of a quaternion component.</param>
    public PoseSmoother(double minCutoff = 1.2, double positionBeta = 0.02, double rotationBeta = 4.0)
    {
        _position = [new(minCutoff, positionBeta), new(minCutoff, positionBeta), new(minCutoff, positionBeta)];
        _rotation = [new(minCutoff, rotationBeta), new(minCutoff, rotationBeta), new(minCutoff, rotationBeta), new(minCutoff, rotationBeta)];
    }

    /// <summary>Forgets the past (the card was lost): the next pose is taken as it is.</summary>
    public void Reset()
    {
        _started = false;
        foreach (var f in _position) f.Reset();
        foreach (var f in _rotation) f.Reset();
    }

    /// <summary>The smoothed pose for <paramref name="pose"/> seen at <paramref name="time"/> seconds.</summary>
    public CardPose Filter(CardPose pose, double time)
    {
        var q = pose.Rotation;
        if (_started && Quaternion.Dot(q, _last) < 0) q = -q;
        _started = true;
        var t = pose.Translation;
        var position = new Vector3(
            (float)_position[0].Filter(t.X, time),
            (float)_position[1].Filter(t.Y, time),
            (float)_position[2].Filter(t.Z, time));
        var rotation = Quaternion.Normalize(new Quaternion(
            (float)_rotation[0].Filter(q.X, time),
            (float)_rotation[1].Filter(q.Y, time),
            (float)_rotation[2].Filter(q.Z, time),
            (float)_rotation[3].Filter(q.W, time)));
        _last = rotation;
        return new CardPose(rotation, position);
    }
}

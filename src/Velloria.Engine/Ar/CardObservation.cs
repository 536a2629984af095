using System.Numerics;

namespace Velloria.Engine.Ar;

/// <summary>
/// What the tracker made of one camera picture: whether the card is in it, and if so its pose (after
/// smoothing), its corners in the picture (pixels; top left, top right, bottom right, bottom left of
/// the printed picture), how many picture points agreed, and whether the card was searched for
/// anew in this picture (rather than followed from the previous one).
/// </summary>
public struct CardObservation
{
    public bool Found;

    public CardPose Pose;

    public Vector2 TopLeft;

    public Vector2 TopRight;

    public Vector2 BottomRight;

    public Vector2 BottomLeft;

    /// <summary>Points of the card that agreed on its place.</summary>
    public int Inliers;

    /// <summary>Whether this picture was searched for the card from scratch.</summary>
    public bool Searched;

    /// <summary>How long the tracker took on this picture, milliseconds.</summary>
    public double Milliseconds;

    /// <summary>The corner <paramref name="index"/> (0 to 3, clockwise from the top left).</summary>
    public readonly Vector2 Corner(int index) => index switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        _ => BottomLeft,
    };
}

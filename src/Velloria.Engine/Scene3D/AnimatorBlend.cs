using Velloria.Engine.Templates;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// A named value an <see cref="Animator"/> moves smoothly towards its target (for example "Openness",
/// 0 closed bud to 1 open), read by renderers. Targets outside <see cref="Min"/>..<see cref="Max"/> are clamped.
/// </summary>
public sealed class AnimatorBlend : ICopiedPerInstance
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds a change of target takes (eased in and out); 0 jumps at once.</summary>
    public float TransitionSeconds { get; set; } = 1f;

    public float Min { get; set; } = float.NegativeInfinity;

    public float Max { get; set; } = float.PositiveInfinity;

    object ICopiedPerInstance.CopyForInstance() => MemberwiseClone();
}

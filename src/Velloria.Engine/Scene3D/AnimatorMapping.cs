using Velloria.Engine.Templates;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// One row of an <see cref="Animator"/>'s table: when integer parameter <see cref="Parameter"/> has
/// <see cref="Value"/>, blend <see cref="Blend"/> aims at <see cref="Target"/>. Parameter values between
/// rows are interpolated, values beyond the first or last row continue the line of the two nearest rows.
/// </summary>
public sealed class AnimatorMapping : ICopiedPerInstance
{
    public string Parameter { get; set; } = "State";

    public int Value { get; set; }

    public string Blend { get; set; } = string.Empty;

    public float Target { get; set; }

    object ICopiedPerInstance.CopyForInstance() => MemberwiseClone();
}

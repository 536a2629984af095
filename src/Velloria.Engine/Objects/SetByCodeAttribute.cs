namespace Velloria.Engine;

/// <summary>
/// Marks a member of a <see cref="BoundByTemplateAttribute"/> component that the code sets while it
/// runs, so a template leaves it unset.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SetByCodeAttribute : Attribute;

namespace Velloria.Engine.Templates;

/// <summary>A parameter a template declares: the members of its copies that one value sets.</summary>
internal sealed class TemplateParameter(IReadOnlyList<TemplateParameter.Target> targets)
{
    public IReadOnlyList<Target> Targets { get; } = targets;

    /// <summary>One member: the object's path from the template's root, the component's class name and the member's name.</summary>
    public sealed record Target(string ObjectPath, string Component, string Member);
}

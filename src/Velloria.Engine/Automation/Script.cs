namespace Velloria.Engine.Automation;

/// <summary>A parsed script: its steps in order, and the problems found while reading it.</summary>
public sealed class Script
{
    public Script(IReadOnlyList<ScriptStep> steps, IReadOnlyList<string> errors)
    {
        Steps = steps;
        Errors = errors;
    }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>One message a problem, each starting with "line N: ".</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>True when every line could be read; only such a script is run.</summary>
    public bool IsValid => Errors.Count == 0;
}

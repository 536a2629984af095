namespace Velloria.Engine.Automation;

/// <summary>A step could not be carried out, or its check did not hold; the message says what was found.</summary>
internal sealed class ScriptStepException : Exception
{
    public ScriptStepException(string message) : base(message) { }
}

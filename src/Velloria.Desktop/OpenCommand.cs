namespace Velloria.Desktop;

/// <summary>
/// One way to hand an address to the system: a program and its arguments, passed as a list (never
/// through a shell); with <see cref="UseShellExecute"/> the program is the address itself, handed to the
/// system's shell-execute (Windows), which opens it with the program registered for its scheme.
/// </summary>
public sealed record OpenCommand(string Program, IReadOnlyList<string> Arguments, bool UseShellExecute = false)
{
    public override string ToString() => UseShellExecute ? "shell-execute " + Program : Program + " " + string.Join(' ', Arguments);
}

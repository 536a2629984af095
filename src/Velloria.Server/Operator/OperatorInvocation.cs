namespace Velloria.Server.Operator;

/// <summary>
/// One run of an operator command: its arguments, the server's services (the store, the tables,
/// the code hasher, the database settings, ...; the schema is up to date unless the command said it
/// handles the file itself), and where to write.
/// </summary>
internal sealed record OperatorInvocation(IOperatorCommand Command, OperatorArguments Arguments, IServiceProvider Services, TextWriter Out, TextWriter Error)
{
    /// <summary>Writes <paramref name="message"/> and the command's usage to the error output; returns the usage exit code.</summary>
    public int UsageError(string message)
    {
        Error.WriteLine(message);
        Error.WriteLine("Usage: " + OperatorCommands.UsageLine(Command));
        return OperatorExit.Usage;
    }
}

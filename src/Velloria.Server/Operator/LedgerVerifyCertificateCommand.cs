/*
 * Reads a certificate file and checks it against a public key that the operator must supply, so
 * the result rests on that key and not on one named by the certificate. The arguments and the key
 * are settled first, as usage errors; then the file is read, parsed and verified, and anything
 * wrong from there on returns Failed.
 */
using Velloria.Ledger;

namespace Velloria.Server.Operator;

/// <summary>
/// ledger verify-certificate FILE --key PUBLIC_KEY: checks a rose's certificate offline, with the
/// server's public key alone: it opens no database.
/// </summary>
internal sealed class LedgerVerifyCertificateCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["ledger", "verify-certificate"];

    public string Synopsis => "FILE --key PUBLIC_KEY";

    public string Summary => "check a rose's certificate offline against the server's public key (no database)";

    public IReadOnlyCollection<string> OwnOptions { get; } = [LedgerKeyArgument.Option];

    // Needs no database: nothing is opened, nothing migrated.
    public bool MigratesFirst => false;

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 1)
            return invocation.UsageError("Name the one certificate file to check.");
        if (invocation.Arguments.Option(LedgerKeyArgument.Option) is not { } named)
            return invocation.UsageError("Name the server's public key with --key.");
        if (LedgerKeyArgument.Read(named, out var keyProblem) is not { } key)
            return invocation.UsageError(keyProblem);
        var file = invocation.Arguments.Positional[0];
        string json;
        // Only input/output and access errors become a message; others, cancellation among them,
        // pass on to the caller.
        try
        {
            json = await File.ReadAllTextAsync(file, cancellationToken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            invocation.Error.WriteLine($"The certificate {file} cannot be read: {e.Message}");
            return OperatorExit.Failed;
        }
        var certificate = CertificateJson.Read(json, out var readProblem);
        // A text that does not parse becomes a failed check carrying the parser's reason, so
        // malformed and unverifiable certificates share the one refusal below.
        var check = certificate is null ? CertificateCheck.Failed(readProblem) : CertificateVerifier.Verify(certificate, key);
        if (!check.Verified)
        {
            invocation.Out.WriteLine($"The certificate is refused: {check.Problem}");
            return OperatorExit.Failed;
        }
        // The certificate cannot be null here, since a null one was turned into a failed check and
        // has already returned.
        invocation.Out.WriteLine($"The certificate of rose {certificate!.Rose.Id} is verified: {certificate.Events.Count} events, each in the tree of "
            + $"{certificate.TreeHead.TreeSize} leaves that the server's key signed at {LedgerTime.Format(certificate.TreeHead.Timestamp)}.");
        return OperatorExit.Ok;
    }
}

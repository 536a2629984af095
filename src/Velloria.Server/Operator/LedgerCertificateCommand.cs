using Velloria.Ledger;
using Velloria.Server.Ledger;
using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>
/// ledger certificate ID: writes the rose's certificate (the JSON file the app gets) to the output
/// or to --out FILE. It needs a signed tree head that covers the rose's events: the newest kept one,
/// or, with the server's ledger key at hand, one it signs.
/// </summary>
internal sealed class LedgerCertificateCommand : IOperatorCommand
{
    private const string OutOption = "--out";

    public IReadOnlyList<string> Words { get; } = ["ledger", "certificate"];

    public string Synopsis => "ID [--out FILE]";

    public string Summary => "write a rose's certificate: its state and every event with its inclusion proof against a signed tree head, as JSON";

    public IReadOnlyCollection<string> OwnOptions { get; } = [OutOption];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        var positional = invocation.Arguments.Positional;
        if (positional.Count != 1 || !OperatorArguments.TryReadInt(positional[0], 1, out var roseId))
            return invocation.UsageError("Name one rose by its id, a whole number from 1.");
        if (await invocation.Services.GetRequiredService<IOperatorReads>().ReadRoseHistoryAsync(roseId, cancellationToken) is null)
        {
            invocation.Error.WriteLine($"There is no rose {roseId}.");
            return OperatorExit.Failed;
        }
        RoseCertificate? certificate;
        try
        {
            certificate = await invocation.Services.GetRequiredService<CertificateMaker>().MakeAsync(roseId, cancellationToken);
        }
        catch (InvalidOperationException e)
        {
            invocation.Error.WriteLine(e.Message);
            return OperatorExit.Failed;
        }
        if (certificate is null)
        {
            invocation.Error.WriteLine($"The ledger holds no event of rose {roseId}.");
            return OperatorExit.Failed;
        }
        var json = CertificateJson.Write(certificate);
        if (invocation.Arguments.Option(OutOption) is { } file)
        {
            await File.WriteAllTextAsync(file, json + "\n", cancellationToken);
            invocation.Out.WriteLine($"Wrote the certificate of rose {roseId} ({certificate.Events.Count} events, tree of {certificate.TreeHead.TreeSize} leaves) to {file}.");
        }
        else
        {
            invocation.Out.WriteLine(json);
        }
        return OperatorExit.Ok;
    }
}

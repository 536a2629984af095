using System.Data.Common;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// A copy's ledger is as it was written: <c>ledger verify</c> on the copy (the whole tree recomputed,
/// every signed head, the history held to its leaves), with the server's public key when the command
/// has it (else every check but the signatures). A copy made before the ledger's chains passes: the server
/// makes them when it starts on it.
/// </summary>
/// <param name="publicKey">The server's public key, when the running command has the server's ledger key.</param>
internal sealed class LedgerCheck(Func<LedgerPublicKey?> publicKey) : IBackupCheck
{
    public string Name => "ledger";

    public async Task<string?> CheckAsync(DbConnection copy, CancellationToken cancellationToken)
    {
        var tables = Sql.ToLong(await Sql.ScalarAsync(copy, null,
            "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'ledger_chains'", cancellationToken));
        if (tables == 0)
            return null;
        var report = await SqlVelloriaStore.AuditLedgerAsync(copy, copy, publicKey(), cancellationToken);
        if (report.Intact)
            return null;
        var first = report.FirstBadLeaf is { } bad ? $" (first bad leaf: {bad})" : "";
        return $"The copy's ledger is not as it was written{first}: {string.Join("; ", report.Problems.Take(3))}";
    }
}

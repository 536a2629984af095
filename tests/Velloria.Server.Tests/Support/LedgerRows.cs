using Velloria.Ledger;

namespace Velloria.Server.Tests.Support;

/// <summary>The ledger's leaves as a test database holds them, read back into their events.</summary>
internal static class LedgerRows
{
    public static async Task<List<(LedgerEvent Event, string Table, long SourceId)>> ReadAsync(TestDatabase database)
    {
        await using var connection = await database.OpenAsync();
        var rows = await DbCommands.RowsAsync(connection, "SELECT leaf_index, leaf, source_table, source_id, chain FROM ledger_leaves ORDER BY chain, leaf_index");
        return rows.Select(row =>
        {
            Assert.True(LedgerLeaf.TryDecode((byte[])row[1], out var e, out var problem), problem);
            Assert.Equal(Convert.ToInt64(row[0]), e!.Index);
            Assert.Equal(Convert.ToInt32(row[4]), e.Chain);
            return (e, (string)row[2], Convert.ToInt64(row[3]));
        }).ToList();
    }

    /// <summary>The place of a history table among them: rose_history, feedings, gifts.</summary>
    public static int TableOrder(string table) => Array.IndexOf(["rose_history", "feedings", "gifts"], table);

    /// <summary>Runs <c>ledger verify</c> with the test servers' key.</summary>
    public static Task<OperatorRun> VerifyAsync(TestDatabase database) =>
        OperatorRun.RunAsync(database, "ledger", "verify", "--key", ServerHarness.LedgerPublicKey.ToString());
}

using Velloria.Server.Rules;


namespace Velloria.Server.Storage;

/// <summary>What the operator commands read: accounts, budgets, duplicates, a rose's history. Nothing here writes.</summary>
internal interface IOperatorReads
{
    /// <summary>
    /// An account as operators see it, by phone number; null when there is none. Like every read of
    /// an account, it first sends back the gifts past their time.
    /// </summary>
    Task<AccountReport?> ReadAccountReportAsync(string phone, CancellationToken cancellationToken);

    /// <summary>The times of the spends within each budget's window before <paramref name="now"/>, oldest first, in the order of the charges.</summary>
    Task<IReadOnlyList<IReadOnlyList<long>>> ReadBudgetSpendsAsync(IReadOnlyList<BudgetCharge> charges, long now, CancellationToken cancellationToken);

    /// <summary>The accounts marked as duplicates of another account's number, by id.</summary>
    Task<IReadOnlyList<DuplicateAccount>> ListDuplicateAccountsAsync(CancellationToken cancellationToken);

    /// <summary>Every account's id and stored phone number, by id.</summary>
    IAsyncEnumerable<(long Id, string Phone)> ListAccountPhonesAsync(CancellationToken cancellationToken);

    /// <summary>A rose with its history of creation and owners; null when there is no such rose.</summary>
    Task<RoseHistory?> ReadRoseHistoryAsync(int roseId, CancellationToken cancellationToken);
}

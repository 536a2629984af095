using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Operator;

/// <summary>
/// accounts duplicates: the accounts whose stored numbers turned out to be one number when the
/// numbers were normalised, each beside the account that keeps the number, and the accounts whose
/// number is no mobile number at all. Nothing is merged: an operator decides.
/// </summary>
internal sealed class AccountsDuplicatesCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["accounts", "duplicates"];

    public string Synopsis => "";

    public string Summary => "list accounts that share one phone number, and accounts whose number is no mobile number";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 0)
            return invocation.UsageError("accounts duplicates takes no arguments.");
        var store = invocation.Services.GetRequiredService<IOperatorReads>();
        var phones = invocation.Services.GetRequiredService<PhoneIdentity>();
        var o = invocation.Out;

        var duplicates = await store.ListDuplicateAccountsAsync(cancellationToken);
        o.WriteLine(Line($"Accounts that share a number: {duplicates.Count}"));
        foreach (var d in duplicates)
            o.WriteLine(Line($"  {AccountDataMapper.PublicId(d.Id)} \"{d.Phone}\" (made {TimeText.Format(d.CreatedAt)}) has the number of {AccountDataMapper.PublicId(d.KeeperId)} {d.KeeperPhone}{(d.KeeperPhoneAsSent is { } sent ? $" (was \"{sent}\")" : "")} (made {TimeText.Format(d.KeeperCreatedAt)})"));

        var invalid = new List<(long Id, string Phone)>();
        await foreach (var account in store.ListAccountPhonesAsync(cancellationToken))
        {
            if (phones.Normalize(account.Phone) is null)
                invalid.Add(account);
        }
        o.WriteLine(Line($"Accounts whose number is no mobile number (no sign-in reaches them): {invalid.Count}"));
        foreach (var (id, phone) in invalid)
            o.WriteLine(Line($"  {AccountDataMapper.PublicId(id)} \"{phone}\""));
        return OperatorExit.Ok;
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

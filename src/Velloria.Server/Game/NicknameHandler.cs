/*
 * Renames the signed-in account: NameRule judges the requested name, NameRefusals turns a failed
 * check into a refusal, and only a name that passes reaches the store.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Names;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Game;

/// <summary>setNicknameRequest: the signed-in account takes a new nickname; answers the whole account.</summary>
internal sealed class NicknameHandler(IRoseStore store) : IGameMessageHandler
{
    public int MessageId => MessageIds.NicknameRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        // The name returned by the rule is the one stored, not the request's raw text.
        var (check, name) = NameRule.Check(request.Body.Read<NicknameRequest>().Name);
        if (NameRefusals.Of(check) is { } refusal)
            return Outcome<ResultBase>.Refused(refusal);
        // Null means the store found no account to rename.
        var account = await store.RenameAccountAsync(request.Session.AccountId, name, cancellationToken);
        return account is null
            ? Outcome<ResultBase>.Refused(UserMessages.AccountGone)
            : Outcome<ResultBase>.Ok(new NicknameResult { Account = AccountDataMapper.ToWire(account) });
    }
}

/*
 * Records a game sign-in at the current time through the store and returns the account snapshot
 * that the same call yields.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>loginRequest: counts the sign-in and answers the whole account.</summary>
internal sealed class GameLoginHandler(ISignInStore store, IClock clock) : IGameMessageHandler
{
    public int MessageId => MessageIds.LoginRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var snapshot = await store.SignInToGameAsync(request.Session.AccountId, clock.UtcNow.ToUnixTimeMilliseconds(), cancellationToken);
        // The session was checked before this handler ran, yet the store can still find no
        // account; null is therefore refused as AccountGone.
        return snapshot is null
            ? Outcome<ResultBase>.Refused(UserMessages.AccountGone)
            : Outcome<ResultBase>.Ok(new GameLoginResult { Account = AccountDataMapper.ToWire(snapshot) });
    }
}

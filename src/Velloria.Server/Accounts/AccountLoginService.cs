namespace Velloria.Server.Accounts;

/// <summary>Opens an account with its session token and tells the device where the game server is.</summary>
internal sealed class AccountLoginService(SessionGate sessions, GameServerAddress gameServer)
{
    public async Task<Outcome<GameServerEntry>> LoginAsync(string? phone, string? token, CancellationToken cancellationToken)
    {
        var session = await sessions.CheckAsync(phone, token, cancellationToken);
        return session.Value is { } open
            ? Outcome<GameServerEntry>.Ok(new GameServerEntry(gameServer.Url, open.Country))
            : Outcome<GameServerEntry>.Refused(session.Refusal!);
    }
}

using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Storage;
using Velloria.Server.Transport;

namespace Velloria.Server.Game;

/// <summary>
/// Routes a request of the game server by its message number: to its handler once the phone and
/// token are checked; a game message without a handler yet answers "Not available yet", and a
/// number that is no game message is refused. The check and the handler share one connection to
/// the database (<see cref="IRequestConnections"/>).
/// </summary>
internal sealed class GameMessageDispatcher
{
    private readonly Dictionary<int, IGameMessageHandler> handlers;
    private readonly SessionGate sessions;
    private readonly IRequestConnections connections;

    public GameMessageDispatcher(IEnumerable<IGameMessageHandler> handlers, SessionGate sessions, IRequestConnections connections)
    {
        this.handlers = handlers.ToDictionary(h => h.MessageId);
        this.sessions = sessions;
        this.connections = connections;
    }

    public async Task<Outcome<ResultBase>> DispatchAsync(RequestBase envelope, ProtocolRequest body, CancellationToken cancellationToken)
    {
        if (!handlers.TryGetValue(envelope.MessageId, out var handler))
            return Outcome<ResultBase>.Refused(MessageIds.GameMessages.Contains(envelope.MessageId)
                ? UserMessages.NotAvailableYet
                : UserMessages.UnknownMessage);

        await using var connection = connections.BeginRequest();
        var session = await sessions.CheckAsync(envelope.Phone, envelope.Token, cancellationToken);
        if (session.Value is not { } open)
            return Outcome<ResultBase>.Refused(session.Refusal!);
        return await handler.HandleAsync(new GameRequest(envelope, body, open), cancellationToken);
    }
}

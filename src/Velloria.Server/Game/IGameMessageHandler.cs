using Velloria.Server.Accounts;
using Velloria.Server.Protocol;

namespace Velloria.Server.Game;

/// <summary>
/// Handles one message number of the game server. Register an implementation in the service
/// collection and the dispatcher routes its number to it, after checking the session.
/// The answer's base fields are filled by the dispatcher's caller.
/// </summary>
internal interface IGameMessageHandler
{
    int MessageId { get; }

    Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken);
}

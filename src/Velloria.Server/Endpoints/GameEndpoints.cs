/*
 * Passes game messages from HTTP to the dispatcher and wraps what comes back as an answer or a
 * refusal.
 */
using Microsoft.AspNetCore.Mvc;
using Velloria.Server.Game;
using Velloria.Server.Protocol;
using Velloria.Server.Transport;

namespace Velloria.Server.Endpoints;

/// <summary>The game server: one address for every message after sign-in, routed by message number.</summary>
internal sealed class GameEndpoints(ProtocolRequestReader reader, GameMessageDispatcher dispatcher)
{
    public const string GamePath = "/game";

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapPost(GamePath, ([FromServices] GameEndpoints e, HttpContext c) => e.HandleAsync(c));

    private async Task<IResult> HandleAsync(HttpContext context)
    {
        var body = await reader.ReadAsync(context.Request, context.RequestAborted);
        // Reads just the common part, which the answer is built on. The whole body goes to the
        // dispatcher too, since the envelope type lacks the fields of a particular message.
        var envelope = body.Read<RequestBase>();
        var outcome = await dispatcher.DispatchAsync(envelope, body, context.RequestAborted);
        // Without a value the outcome came from a refusal, so its message is set.
        return outcome.Value is { } answer ? ProtocolAnswers.Ok(envelope, answer) : ProtocolAnswers.Refused(envelope, outcome.Refusal!);
    }
}

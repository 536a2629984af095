using Velloria.Server.Protocol;
using Velloria.Server.Storage;
using Velloria.Server.Transport;

namespace Velloria.Server.Game;

/// <summary>
/// A game request whose session was checked: its base fields, the whole request to read the
/// message's own record from (<c>Body.Read&lt;feedRoseRequest&gt;()</c>), and the signed-in account.
/// </summary>
internal sealed record GameRequest(RequestBase Envelope, ProtocolRequest Body, SessionInfo Session);

namespace Velloria.Server.Storage;

/// <summary>
/// One connection for the whole of a request: within <see cref="BeginRequest"/> every read and every
/// transaction of the store that the request's flow runs (the session's check, the handler's reads,
/// on PostgreSQL its transaction too) take the one connection the first of them opened, which goes
/// back when the scope is disposed. Work that runs while that connection is busy (a nested read) or
/// after the scope ended (background work the request started) opens a connection of its own.
/// </summary>
internal interface IRequestConnections
{
    RequestConnection BeginRequest();
}

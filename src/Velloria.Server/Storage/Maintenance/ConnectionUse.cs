namespace Velloria.Server.Storage;

/// <summary>The SQLite store's connections at one moment: readers handed out of those it has, and writes waiting for its writer.</summary>
internal sealed record ConnectionUse(int ReadersInUse, int Readers, int WritesWaiting);

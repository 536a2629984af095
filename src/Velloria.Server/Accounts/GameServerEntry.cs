namespace Velloria.Server.Accounts;

/// <summary>The game server an account signs in to, and the account's country.</summary>
internal sealed record GameServerEntry(string ServerUrl, string Country);

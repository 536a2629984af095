namespace Velloria.Server.Storage;

/// <summary>A session and the account it belongs to.</summary>
internal sealed record SessionInfo(long AccountId, string Phone, string Country, long ExpiresAt);

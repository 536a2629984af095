namespace Velloria.Server.Storage;

/// <summary>
/// A session and the account it belongs to. <see cref="Replaced"/>: the token was the device's
/// before its latest sign-in, and only answers that the sign-in has expired.
/// </summary>
internal sealed record SessionInfo(long AccountId, string Phone, string Country, long ExpiresAt, string DeviceId = "", bool Replaced = false);

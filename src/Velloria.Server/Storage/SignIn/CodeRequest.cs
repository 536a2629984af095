namespace Velloria.Server.Storage;

/// <summary>
/// A code a device asks for a number: only its salted hash is kept. <see cref="Address"/> is the
/// client address's budget key. Times are Unix milliseconds.
/// </summary>
internal sealed record CodeRequest(string Phone, string DeviceId, string Address, string Salt, string CodeHash, long Now, long ExpiresAt);

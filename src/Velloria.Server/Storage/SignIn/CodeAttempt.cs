namespace Velloria.Server.Storage;

/// <summary>
/// A typed code for a number from a device. <see cref="HashWithSalt"/> hashes the typed code with
/// the salt of the stored code it is compared with.
/// </summary>
internal sealed record CodeAttempt(string Phone, string DeviceId, string Address, Func<string, string> HashWithSalt, long Now);

namespace Velloria.Server.Storage;

/// <summary>The secrets one activation hands out, as hashes: a session token and a device credential.</summary>
internal sealed record NewSignIn(
    string DeviceId,
    string TokenHash,
    string CredentialHash,
    long Now,
    long TokenExpiresAt);

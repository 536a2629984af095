namespace Velloria.Server.Storage;

/// <summary>A verification code to keep: only its salted hash. Times are Unix milliseconds.</summary>
internal sealed record NewCode(string Phone, string Salt, string CodeHash, long IssuedAt, long ExpiresAt);

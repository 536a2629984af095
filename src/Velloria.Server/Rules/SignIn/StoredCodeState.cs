namespace Velloria.Server.Rules;

/// <summary>A device's code for a number as stored: its salt and keyed hash, when it ends, its wrong tries and use.</summary>
internal sealed record StoredCodeState(string Salt, string CodeHash, long ExpiresAt, int FailedAttempts, long? UsedAt);

namespace Velloria.Server.Storage;

/// <summary>A typed code, hashed with the salt of the code it is meant for.</summary>
internal sealed record CodeAttempt(string Phone, string Salt, string CodeHash, long Now, int MaxWrongTries);

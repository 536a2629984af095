namespace Velloria.Server.Storage;

/// <summary>The salt of a phone's current code, needed to hash a typed code for comparison.</summary>
internal sealed record StoredCode(string Phone, string Salt);

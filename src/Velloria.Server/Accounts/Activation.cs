namespace Velloria.Server.Accounts;

/// <summary>What an activation hands the device: a session token and a device credential, both in clear this once.</summary>
internal sealed record Activation(string Token, string Credential, bool AccountCreated);

namespace Velloria.Server.Codes;

/// <summary>A code just made: its number and, this once, its text.</summary>
internal sealed record IssuedCode(int Id, string Code);

namespace Velloria.Server.Storage;

/// <summary>How many rows one sweep deleted.</summary>
internal sealed record SweepResult(int Codes, int Spends, int Sessions, int ExchangeWindows)
{
    public int Total => Codes + Spends + Sessions + ExchangeWindows;
}

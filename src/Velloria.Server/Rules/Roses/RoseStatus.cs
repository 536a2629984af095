namespace Velloria.Server.Rules;

/// <summary>Values of roses.status.</summary>
internal static class RoseStatus
{
    /// <summary>Never fed: the app draws a seed.</summary>
    public const int Seed = 1;

    /// <summary>Sprouted: fed at least once, or the rose a new account starts with.</summary>
    public const int Rose = 2;

    /// <summary>Given away and not yet accepted: in no one's garden.</summary>
    public const int Gift = 9;
}

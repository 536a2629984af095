namespace Velloria.Server.Rules;

/// <summary>The limits of giving a rose.</summary>
internal static class GiftPolicy
{
    /// <summary>A gift not accepted within this time goes back to its giver (7 days).</summary>
    public const long OfferLifetimeMs = 7L * 24 * 60 * 60 * 1000;

    /// <summary>Longest message a gift carries, in characters.</summary>
    public const int MaxMessageLength = 200;

    /// <summary>Longest giver's location text (the gift's senderGPS), in characters.</summary>
    public const int MaxAddressLength = 100;
}

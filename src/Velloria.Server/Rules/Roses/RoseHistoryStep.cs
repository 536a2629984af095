namespace Velloria.Server.Rules;

/// <summary>An event of a rose's history, as the rules read it.</summary>
internal enum RoseHistoryStep
{
    Other,
    Starter,
    Fused,
    ExchangeCode,
    GiftAccepted,
    GiftReturned,
}

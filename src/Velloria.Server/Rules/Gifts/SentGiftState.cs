namespace Velloria.Server.Rules;

/// <summary>What became of a sent gift, as its giver sees it.</summary>
internal enum SentGiftState
{
    Waiting,
    Accepted,
    Returned,
}

namespace Velloria.Server.Rules;

/// <summary>What a feeding found.</summary>
internal enum FeedCheck
{
    Fed,
    NotYours,
    OnOffer,
    TooSoon,
    NoWater,
}

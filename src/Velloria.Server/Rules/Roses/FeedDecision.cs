namespace Velloria.Server.Rules;

/// <summary>What the feeding rule decided: on <see cref="FeedCheck.Fed"/> the rose's new streak, when too soon the time it may be fed (Unix ms).</summary>
internal readonly record struct FeedDecision(FeedCheck Check, int Streak = 0, long NextFeedingAt = 0);

using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The result of a feeding: the account after it when fed; when too soon, the time it may be fed again (Unix ms).</summary>
internal sealed record FeedOutcome(FeedCheck Check, AccountSnapshot? Account = null, long NextFeedingAt = 0);

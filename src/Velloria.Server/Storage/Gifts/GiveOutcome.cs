using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The result of a give; <paramref name="Account"/> (the giver's) is set when it was given.</summary>
internal sealed record GiveOutcome(GiveCheck Check, AccountSnapshot? Account = null, int GiftId = 0);

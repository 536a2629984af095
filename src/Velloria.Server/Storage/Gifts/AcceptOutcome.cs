using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The result of an accept; <paramref name="Account"/> (the receiver's) is set when it was accepted.</summary>
internal sealed record AcceptOutcome(AcceptCheck Check, AccountSnapshot? Account = null);

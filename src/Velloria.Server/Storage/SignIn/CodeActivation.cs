using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The end of an activation with a code: the verdict, and on acceptance the account (created now or before).</summary>
internal sealed record CodeActivation(CodeVerdict Verdict, long AccountId = 0, bool AccountCreated = false);

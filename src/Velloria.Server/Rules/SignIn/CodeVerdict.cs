namespace Velloria.Server.Rules;

/// <summary>The judgement of a typed code: the tries left after a wrong one, the retry time of a throttled one.</summary>
internal readonly record struct CodeVerdict(CodeCheck Check, int TriesLeft = 0, long RetryAt = 0);

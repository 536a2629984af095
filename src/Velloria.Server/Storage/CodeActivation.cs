namespace Velloria.Server.Storage;

/// <summary>
/// The end of an activation with a code: on <see cref="CodeCheck.Accepted"/> the account (created
/// now or before) and the new session; on <see cref="CodeCheck.Wrong"/> the tries left.
/// </summary>
internal sealed record CodeActivation(CodeCheck Check, int TriesLeft = 0, long AccountId = 0, bool AccountCreated = false);

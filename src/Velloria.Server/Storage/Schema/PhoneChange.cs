namespace Velloria.Server.Storage;

/// <summary>
/// What normalising the phone numbers does to one account: it takes <see cref="NewPhone"/> (its
/// number's E.164 form), or it is marked a duplicate of the account <see cref="DuplicateOf"/> that
/// holds its number and is otherwise left as it is.
/// </summary>
internal sealed record PhoneChange(long AccountId, string? NewPhone, long? DuplicateOf);

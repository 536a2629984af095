namespace Velloria.Server.Storage;

/// <summary>An account marked as having another account's phone number, beside the account that keeps the number.</summary>
internal sealed record DuplicateAccount(long Id, string Phone, long CreatedAt, long KeeperId, string KeeperPhone, string? KeeperPhoneAsSent, long KeeperCreatedAt);

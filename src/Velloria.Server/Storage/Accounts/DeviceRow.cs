namespace Velloria.Server.Storage;

/// <summary>A device that has signed in to an account: when first and last, and when it signed out (null: it holds a credential).</summary>
internal sealed record DeviceRow(string DeviceId, long CreatedAt, long RotatedAt, long? RevokedAt);

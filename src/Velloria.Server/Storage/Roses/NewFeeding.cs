namespace Velloria.Server.Storage;

/// <summary>A feeding to make: who feeds which rose, when (Unix ms), and the address it was sent with.</summary>
internal sealed record NewFeeding(long AccountId, int RoseId, long Now, string Address);

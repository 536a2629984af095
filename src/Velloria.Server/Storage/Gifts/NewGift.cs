namespace Velloria.Server.Storage;

/// <summary>A rose to put in escrow as a gift to <paramref name="ReceiverPhone"/> (which may have no account yet).</summary>
internal sealed record NewGift(long SenderId, int RoseId, string ReceiverPhone, string Message, string SenderGps, long Now);

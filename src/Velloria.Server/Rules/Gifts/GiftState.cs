namespace Velloria.Server.Rules;

/// <summary>A gift as its rules see it: whose rose, to which phone, when sent, and whether and when it closed.</summary>
internal sealed record GiftState(int Id, int RoseId, long SenderId, string ReceiverPhone, long SentAt, long? AcceptedAt, long? ReturnedAt, int RoseStatus);

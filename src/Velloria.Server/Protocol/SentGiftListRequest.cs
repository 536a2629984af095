namespace Velloria.Server.Protocol;

/// <summary>sentGiftListRequest: the gifts the caller has sent, newest first. It has no fields of its own.</summary>
internal sealed class SentGiftListRequest : RequestBase
{
}

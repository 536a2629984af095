namespace Velloria.Server.Storage;

/// <summary>A page of an account's notices, newest first, and whether older ones remain.</summary>
internal sealed record NoticePage(IReadOnlyList<NoticeRecord> Notices, bool More);

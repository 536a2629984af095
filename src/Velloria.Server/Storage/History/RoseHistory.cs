using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>A rose as it stands now, and its recorded events, oldest first.</summary>
internal sealed record RoseHistory(RoseRow Rose, IReadOnlyList<RoseHistoryRow> Events);

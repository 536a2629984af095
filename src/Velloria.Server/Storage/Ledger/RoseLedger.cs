using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>A rose as it stands and its events in the log up to a tree size, each with its proof in that tree.</summary>
internal sealed record RoseLedger(RoseRow Rose, IReadOnlyList<ProvenEvent> Events);

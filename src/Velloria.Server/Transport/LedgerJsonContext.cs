using System.Text.Json.Serialization;
using Velloria.Ledger;
using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>The answers of the ledger's addresses, their JSON writers made at build time.</summary>
[JsonSerializable(typeof(CertificateTreeHead))]
[JsonSerializable(typeof(InclusionProofAnswer))]
[JsonSerializable(typeof(ConsistencyProofAnswer))]
[JsonSerializable(typeof(LedgerRefusal))]
internal sealed partial class LedgerJsonContext : JsonSerializerContext
{
}

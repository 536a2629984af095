using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velloria.Server.Transport;

/// <summary>JSON settings of the wire: exact, case-sensitive member names; numbers only as numbers.</summary>
internal static class ProtocolJson
{
    public const int MaxDepth = 16;

    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = false,
        MaxDepth = MaxDepth,
        // Answers are JSON documents of their own (application/json), never inlined into a page, so
        // texts go out as they are ("+86...", quotes, any script); JSON's own escapes still apply.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = ProtocolJsonContext.Default,
    };
}

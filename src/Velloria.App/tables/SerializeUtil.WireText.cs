using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velloria.App.Tables;

public static partial class SerializeUtil
{
    /// <summary>Texts of the request format: always a JSON string, "" for a text without a value.</summary>
    private sealed class WireText : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? string.Empty);
    }
}

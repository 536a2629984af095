using System;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velloria.App.Tables;

/// <summary>
/// The app's JSON reading: fills the public fields and properties of a new record from the JSON
/// members of exactly the same name. Unknown members are skipped; members that are absent keep the
/// record's own initial values.
/// Also the request writing of the server protocol (<see cref="JsonSerialize"/>).
/// </summary>
public static partial class SerializeUtil
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>
    /// The request format: compact; one member per public field, named like it; the fields of a base
    /// record before those of the record that extends it, each in declaration order; texts always as
    /// strings (a text without a value is written as ""); characters other than quotes, the backslash and
    /// control characters written as they are.
    /// </summary>
    private static readonly JsonSerializerOptions WireOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new WireText() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseFieldsFirst } },
    };

    /// <summary>Reads the JSON text into a new record of type <paramref name="t"/>.</summary>
    public static object? JsonDeserialize(string jsonBuffer, Type t) => JsonSerializer.Deserialize(jsonBuffer, t, Options);

    /// <summary>Reads the JSON text into a new record of type T.</summary>
    public static T? JsonDeserialize<T>(string jsonBuffer) => JsonSerializer.Deserialize<T>(jsonBuffer, Options);

    /// <summary>Writes a record in the request format (see <see cref="WireOptions"/>), by its run-time type.</summary>
    public static string JsonSerialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), WireOptions);
    }

    /// <summary>
    /// Builds the writing metadata of the request records <paramref name="requests"/> and the reading of the answer
    /// records <paramref name="answers"/> ahead of their first use (the serializer makes both by reflection the first
    /// time a type is met), so that it can be done on another thread while the app waits. No record is made or written:
    /// a request record's constructor reads the running app's user. Safe beside the app's own use: the serializer's
    /// caches are shared by threads.
    /// </summary>
    public static void Prepare(ReadOnlySpan<Type> requests, ReadOnlySpan<Type> answers)
    {
        foreach (var type in requests) WireOptions.GetTypeInfo(type);
        foreach (var type in answers) Options.GetTypeInfo(type);
    }

    /// <summary>Holds no state; present so test set-up can reset every service alike.</summary>
    internal static void Reset()
    {
    }

    /// <summary>Orders members by how far up the record's ancestry they are declared (base first), then by declaration.</summary>
    private static void BaseFieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not MemberInfo member || member.DeclaringType is null) continue;
            var depth = 0;
            for (var t = member.DeclaringType.BaseType; t is not null; t = t.BaseType) depth++;
            // Metadata row numbers follow declaration order within a type; depth keeps base members ahead.
            property.Order = (depth << 24) | (member.MetadataToken & 0x00FFFFFF);
        }
    }
}

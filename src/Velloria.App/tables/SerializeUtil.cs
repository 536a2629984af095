using System.Text.Json;

namespace Velloria.App.Tables;

/// <summary>
/// The app's JSON reading: fills the public fields and properties of a new record from the JSON
/// members of exactly the same name. Unknown members are skipped; members that are absent keep the
/// record's own initial values.
/// </summary>
public static class SerializeUtil
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Reads the JSON text into a new record of type <paramref name="t"/>.</summary>
    public static object? JsonDeserialize(string jsonBuffer, Type t) => JsonSerializer.Deserialize(jsonBuffer, t, Options);

    /// <summary>Reads the JSON text into a new record of type T.</summary>
    public static T? JsonDeserialize<T>(string jsonBuffer) => JsonSerializer.Deserialize<T>(jsonBuffer, Options);

    /// <summary>Holds no state; present so test set-up can reset every service alike.</summary>
    internal static void Reset()
    {
    }
}

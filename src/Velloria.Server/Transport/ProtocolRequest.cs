using System.Text.Json;

namespace Velloria.Server.Transport;

/// <summary>The JSON object of one request, read into the record type a handler wants.</summary>
internal sealed class ProtocolRequest(JsonElement root)
{
    /// <summary>Whether the request has the member <paramref name="name"/> with a value other than null.</summary>
    public bool Has(string name) => root.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>Reads the request as <typeparamref name="T"/>; a member of the wrong type refuses the request.</summary>
    public T Read<T>() where T : new()
    {
        try
        {
            return root.Deserialize<T>(ProtocolJson.Options) ?? new T();
        }
        catch (JsonException e)
        {
            var member = e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : null;
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest,
                member is null ? "The request has a field of the wrong type." : $"The field {member} has the wrong type.");
        }
    }
}

using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>sign_out: the device forgets its sign-in; its credential (<see cref="Pw"/>) and token prove it.</summary>
internal sealed class SignOutRequest : RequestBase
{
    [JsonPropertyName("pw")] public string? Pw { get; set; }
}

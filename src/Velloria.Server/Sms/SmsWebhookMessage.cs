using System.Text.Json.Serialization;

namespace Velloria.Server.Sms;

/// <summary>The body posted to the SMS webhook.</summary>
internal sealed record SmsWebhookMessage(
    [property: JsonPropertyName("phone")] string Phone,
    [property: JsonPropertyName("text")] string Text);

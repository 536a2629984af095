namespace Velloria.Server.Sms;

/// <summary>A text message could not be handed to the gateway.</summary>
internal sealed class SmsDeliveryException(string message, Exception? inner = null) : Exception(message, inner);

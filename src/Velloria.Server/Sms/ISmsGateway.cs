namespace Velloria.Server.Sms;

/// <summary>Delivers text messages. Throws <see cref="SmsDeliveryException"/> when a message could not be handed on.</summary>
internal interface ISmsGateway
{
    Task SendAsync(string phone, string text, CancellationToken cancellationToken);
}

using Microsoft.Extensions.Logging;

namespace Velloria.Server.Sms;

/// <summary>
/// The gateway of development and of the desktop build: the text message goes to the server log
/// and to the host's callback (the desktop shows it in the app window). Nothing leaves the machine.
/// </summary>
internal sealed class DevelopmentSmsGateway(ILogger<DevelopmentSmsGateway> log, Action<string, string>? onSent) : ISmsGateway
{
    public Task SendAsync(string phone, string text, CancellationToken cancellationToken)
    {
        log.LogInformation("Text message to {Phone}: {Text}", phone, text);
        if (onSent is not null)
        {
            try
            {
                onSent(phone, text);
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The host's text message callback failed");
            }
        }
        return Task.CompletedTask;
    }
}

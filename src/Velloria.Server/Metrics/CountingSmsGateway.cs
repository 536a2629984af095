using Velloria.Server.Sms;

namespace Velloria.Server.Metrics;

/// <summary>Counts the text messages the gateway took (result "sent") and those it failed to send ("failed"); only while metrics are on.</summary>
internal sealed class CountingSmsGateway(ISmsGateway inner, ServerMeter meter) : ISmsGateway, IDisposable
{
    /// <summary>The counter owns the gateway it wraps.</summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();

    public async Task SendAsync(string phone, string text, CancellationToken cancellationToken)
    {
        try
        {
            await inner.SendAsync(phone, text, cancellationToken);
        }
        catch (SmsDeliveryException)
        {
            meter.TextMessages.Add(1, new KeyValuePair<string, object?>("result", "failed"));
            throw;
        }
        meter.TextMessages.Add(1, new KeyValuePair<string, object?>("result", "sent"));
    }
}

using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Velloria.Server.Sms;

/// <summary>
/// The gateway of deployments: posts {"phone": ..., "text": ...} as JSON to a configured address
/// (the operator's SMS relay), with an optional bearer token, and gives up after a time-out.
/// </summary>
internal sealed class WebhookSmsGateway(HttpClient http, Uri address, TimeSpan timeout, string? bearerToken) : ISmsGateway, IDisposable
{
    /// <summary>The gateway owns its client.</summary>
    public void Dispose() => http.Dispose();

    public async Task SendAsync(string phone, string text, CancellationToken cancellationToken)
    {
        using var timeLimit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeLimit.CancelAfter(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = JsonContent.Create(new SmsWebhookMessage(phone, text)),
        };
        if (!string.IsNullOrEmpty(bearerToken))
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        try
        {
            using var response = await http.SendAsync(request, timeLimit.Token);
            if (!response.IsSuccessStatusCode)
                throw new SmsDeliveryException($"The SMS webhook answered HTTP {(int)response.StatusCode}.");
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new SmsDeliveryException("The SMS webhook did not answer in time.", e);
        }
        catch (HttpRequestException e)
        {
            throw new SmsDeliveryException("The SMS webhook could not be reached.", e);
        }
    }
}

using System.Text.Json;

namespace Velloria.Server.Transport;

/// <summary>
/// Reads a request of the app: a form post whose one field "request" holds a JSON object. The
/// body limit is checked before reading (Content-Length) and while reading (the server's limit).
/// </summary>
internal sealed class ProtocolRequestReader(int maxBodyBytes)
{
    public const string FieldName = "request";

    public async Task<ProtocolRequest> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (request.ContentLength > maxBodyBytes)
            throw ProtocolRefusalException.TooLarge();
        if (!request.HasFormContentType)
            throw new ProtocolRefusalException(StatusCodes.Status415UnsupportedMediaType, "Send the request as the form field \"request\".");

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancellationToken);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ProtocolRefusalException.TooLarge();
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The form could not be read.");
        }

        var values = form[FieldName];
        if (values.Count > 1)
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The form holds the field \"request\" more than once.");
        if (string.IsNullOrEmpty(values.FirstOrDefault()))
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The form field \"request\" is missing.");

        try
        {
            using var document = JsonDocument.Parse(values[0]!, new JsonDocumentOptions { MaxDepth = ProtocolJson.MaxDepth });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request must be a JSON object.");
            return new ProtocolRequest(document.RootElement.Clone());
        }
        catch (JsonException)
        {
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request is not valid JSON.");
        }
    }
}

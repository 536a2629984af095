using System.Text.Json;

namespace Velloria.Server.Transport;

/// <summary>
/// Reads a request of the app: a form post whose one field "request" holds a JSON object, at most
/// <c>maxBodyBytes</c> long. A longer body is still read to its end (up to the transport limit)
/// before it is refused, so that the refusal reaches the caller instead of a reset connection.
/// </summary>
internal sealed class ProtocolRequestReader(int maxBodyBytes)
{
    public const string FieldName = "request";

    /// <summary>Kestrel's own body limit: bodies beyond it are cut off with the connection.</summary>
    public static long TransportLimit(int maxBodyBytes) => Math.Max(maxBodyBytes, 1024 * 1024);

    public async Task<ProtocolRequest> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        var chunk = new byte[4096];
        if (request.ContentLength > maxBodyBytes)
            await RefuseTooLargeAsync(request.Body, chunk, cancellationToken);
        if (!request.HasFormContentType)
            throw new ProtocolRefusalException(StatusCodes.Status415UnsupportedMediaType, "Send the request as the form field \"request\".");

        request.Body = await BufferAsync(request.Body, chunk, cancellationToken);
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancellationToken);
        }
        catch (InvalidDataException)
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

    private async Task<MemoryStream> BufferAsync(Stream body, byte[] chunk, CancellationToken cancellationToken)
    {
        var buffer = new MemoryStream();
        int read;
        while ((read = await ReadChunkAsync(body, chunk, cancellationToken)) > 0)
        {
            if (buffer.Length + read > maxBodyBytes)
                await RefuseTooLargeAsync(body, chunk, cancellationToken);
            buffer.Write(chunk, 0, read);
        }
        buffer.Position = 0;
        return buffer;
    }

    private static async Task RefuseTooLargeAsync(Stream body, byte[] chunk, CancellationToken cancellationToken)
    {
        while (await ReadChunkAsync(body, chunk, cancellationToken) > 0)
        {
        }
        throw ProtocolRefusalException.TooLarge();
    }

    private static async Task<int> ReadChunkAsync(Stream body, byte[] chunk, CancellationToken cancellationToken)
    {
        try
        {
            return await body.ReadAsync(chunk, cancellationToken);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ProtocolRefusalException.TooLarge();
        }
    }
}

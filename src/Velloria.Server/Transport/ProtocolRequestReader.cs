using System.Text.Json;
using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>
/// Reads a request of the app: a form post whose one field "request" holds a JSON object, at most
/// <c>maxBodyBytes</c> long. A longer body is still read to its end (up to the transport limit)
/// before it is refused, so that the refusal reaches the caller instead of a reset connection.
/// The parsed object is checked once for every request: no member twice, no text the databases
/// cannot store (<see cref="RequestTexts"/>), and a message number whose answer number fits.
/// </summary>
internal sealed class ProtocolRequestReader(int maxBodyBytes)
{
    public const string FieldName = "request";
    private const string PhoneField = "phone";
    private const string MessageIdField = "messageId";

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
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request must be a JSON object.");
            var textRefusal = RequestTexts.Check(root);
            CheckMessageNumber(root);
            if (textRefusal is not null)
                throw ProtocolRefusalException.Refused(EchoOf(root), textRefusal);
            return new ProtocolRequest(root.Clone());
        }
        catch (JsonException)
        {
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request is not valid JSON.");
        }
    }

    // The answer carries the number + 1000, which must stay a 32-bit number. A fraction or an
    // exponent is left to the typed read, which refuses it as a number of the wrong type.
    private static void CheckMessageNumber(JsonElement root)
    {
        if (RequestTexts.Member(root, MessageIdField) is not { ValueKind: JsonValueKind.Number } id || id.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
            return;
        if (!id.TryGetInt64(out var number) || number < 0 || number > MessageIds.MaxRequestNumber)
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, $"The field {MessageIdField} is out of range.");
    }

    // What a refusal echoes of a request whose texts were refused: the phone when it can be read as
    // text (the answer's JSON escapes its control characters), and the number when it is one.
    private static RequestBase EchoOf(JsonElement root) => new()
    {
        Phone = RequestTexts.Member(root, PhoneField) is { ValueKind: JsonValueKind.String } phone ? RequestTexts.ReadText(phone) : null,
        MessageId = RequestTexts.Member(root, MessageIdField) is { ValueKind: JsonValueKind.Number } id && id.TryGetInt32(out var number) ? number : 0,
    };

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

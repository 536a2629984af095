using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.Net.Http.Headers;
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
    private const string UrlEncodedType = "application/x-www-form-urlencoded";
    private static ReadOnlySpan<byte> FieldNameUtf8 => "request"u8;

    /// <summary>Kestrel's own body limit: bodies beyond it are cut off with the connection.</summary>
    public static long TransportLimit(int maxBodyBytes) => Math.Max(maxBodyBytes, 1024 * 1024);

    public async Task<ProtocolRequest> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (request.ContentLength > maxBodyBytes)
            await RefuseTooLargeAsync(request.Body, new byte[4096], cancellationToken);
        if (!request.HasFormContentType)
            throw new ProtocolRefusalException(StatusCodes.Status415UnsupportedMediaType, "Send the request as the form field \"request\".");

        var (field, count) = IsUrlEncoded(request.ContentType)
            ? await ReadUrlEncodedFieldAsync(request.Body, cancellationToken)
            : await ReadMultipartFieldAsync(request, cancellationToken);
        if (count > 1)
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The form holds the field \"request\" more than once.");
        if (field is not { Length: > 0 })
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The form field \"request\" is missing.");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(field, new JsonDocumentOptions { MaxDepth = ProtocolJson.MaxDepth });
        }
        catch (JsonException)
        {
            throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request is not valid JSON.");
        }
        try
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ProtocolRefusalException(StatusCodes.Status400BadRequest, "The request must be a JSON object.");
            var textRefusal = RequestTexts.Check(root);
            CheckMessageNumber(root);
            if (textRefusal is not null)
                throw ProtocolRefusalException.Refused(EchoOf(root), textRefusal);
            // The parsed request lives as long as its request: its pooled memory goes back with the response.
            request.HttpContext.Response.RegisterForDispose(document);
            return new ProtocolRequest(root);
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    private static bool IsUrlEncoded(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type) &&
        type.MediaType.Equals(UrlEncodedType, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The app's own form: the body read into pooled memory (refused past the limit) and the field
    /// found in place. Names and values are read as UTF-8, the encoding the app sends.
    /// </summary>
    private async Task<(byte[]? Field, int Count)> ReadUrlEncodedFieldAsync(Stream body, CancellationToken cancellationToken)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(1024);
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBodyBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await ReadChunkAsync(body, buffer.AsMemory(length), cancellationToken);
                if (read == 0)
                    return UrlEncodedForm.Find(buffer, length, FieldNameUtf8);
                length += read;
                if (length > maxBodyBytes)
                    await RefuseTooLargeAsync(body, buffer, cancellationToken);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A multipart form, read by the framework's form reader from a body buffered within the limit.</summary>
    private async Task<(byte[]? Field, int Count)> ReadMultipartFieldAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        request.Body = await BufferAsync(request.Body, new byte[4096], cancellationToken);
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
        return (values.Count == 0 ? null : Encoding.UTF8.GetBytes(values[0] ?? ""), values.Count);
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

    private static async Task<int> ReadChunkAsync(Stream body, Memory<byte> chunk, CancellationToken cancellationToken)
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

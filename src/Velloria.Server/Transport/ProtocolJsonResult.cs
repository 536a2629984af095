using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>
/// An answer written as JSON straight into the response's pipe, by the build-time writer of its
/// own type (every answer type is in <see cref="ProtocolJsonContext"/>), and sent in one flush.
/// </summary>
internal sealed class ProtocolJsonResult(ResultBase answer, int statusCode) : IResult
{
    public const string ContentType = "application/json; charset=utf-8";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = ProtocolJson.Options.Encoder,
        MaxDepth = ProtocolJson.MaxDepth,
        SkipValidation = true,
    };

    [ThreadStatic]
    private static Utf8JsonWriter? cachedWriter;

    public ResultBase Answer => answer;

    public int StatusCode => statusCode;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        // Every protocol answer passes here: the metrics, when on, learn its message and refusal.
        Metrics.RequestMeasurement.Of(httpContext)?.Answered(answer, statusCode);
        // Refusals are read by people: in the language the request asks for.
        if (answer.Result == ResultTexts.Error && httpContext.Request.Headers.ContainsKey("Accept-Language"))
            answer.ErrMsg = Texts.ServerLanguage.Shipped.Translate(answer.ErrMsg, Texts.ServerLanguage.Of(httpContext.Request));
        var response = httpContext.Response;
        response.StatusCode = statusCode;
        response.ContentType = ContentType;
        Write(response.BodyWriter);
        await response.BodyWriter.FlushAsync(httpContext.RequestAborted);
    }

    // Synchronous on purpose: the writer only fills the pipe's memory, and the flush above sends it.
    private void Write(System.IO.Pipelines.PipeWriter pipe)
    {
        var writer = cachedWriter ??= new Utf8JsonWriter(Stream.Null, WriterOptions);
        writer.Reset(pipe);
        try
        {
            JsonSerializer.Serialize(writer, answer, TypeInfoOf(answer.GetType()));
            writer.Flush();
        }
        finally
        {
            writer.Reset(Stream.Null);
        }
    }

    private static JsonTypeInfo TypeInfoOf(Type type) => WritingOptions.GetTypeInfo(type);

    // The build-time writers run only for options without an encoder of their own; the escaping of
    // the wire's options is the writer's (WriterOptions), so the text written is the same.
    private static readonly JsonSerializerOptions WritingOptions = new(ProtocolJson.Options) { Encoder = null };
}

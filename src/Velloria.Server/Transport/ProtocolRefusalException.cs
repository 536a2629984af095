namespace Velloria.Server.Transport;

/// <summary>
/// A body that is not a request at all (too large, not a form, not JSON, fields of the wrong
/// type). Answered with <see cref="StatusCode"/> and a JSON refusal whose errMsg is the message.
/// </summary>
internal sealed class ProtocolRefusalException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    public static ProtocolRefusalException TooLarge() => new(StatusCodes.Status413PayloadTooLarge, "The request is too large.");
}

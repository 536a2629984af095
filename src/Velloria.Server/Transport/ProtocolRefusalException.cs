using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>
/// A request refused by the transport. Without <see cref="Echo"/> it is a body that is not a
/// request at all (too large, not a form, not JSON, fields of the wrong type), answered with
/// <see cref="StatusCode"/> and a JSON refusal whose errMsg is the message. With it, the request was
/// read but cannot be taken (a text the databases cannot store): answered as the rules' refusals
/// are, HTTP 200 with result "ERROR", so the app shows the message, echoing the request's phone and number.
/// </summary>
internal sealed class ProtocolRefusalException(int statusCode, string message, RequestBase? echo = null) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    /// <summary>The readable base fields of a request refused as the rules refuse; null for an unreadable body.</summary>
    public RequestBase? Echo { get; } = echo;

    public static ProtocolRefusalException TooLarge() => new(StatusCodes.Status413PayloadTooLarge, "The request is too large.");

    public static ProtocolRefusalException Refused(RequestBase echo, string message) => new(StatusCodes.Status200OK, message, echo);
}

using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>Builds answers: the base fields echo the request's phone and carry its number + 1000.</summary>
internal static class ProtocolAnswers
{
    public static IResult Ok(RequestBase request, ResultBase answer)
    {
        Fill(answer, request, ResultTexts.Ok, ResultTexts.Success);
        return Json(answer, StatusCodes.Status200OK);
    }

    /// <summary>A refusal the app shows to the user: HTTP 200, result "ERROR", the message as errMsg.</summary>
    public static IResult Refused(RequestBase request, string message) =>
        Json(Fill(new ResultBase(), request, ResultTexts.Error, message), StatusCodes.Status200OK);

    /// <summary>A refusal of a body that is not a request; nothing of it is echoed.</summary>
    public static IResult Unreadable(int statusCode, string message) =>
        Json(new ResultBase { Result = ResultTexts.Error, ErrMsg = message }, statusCode);

    private static ResultBase Fill(ResultBase answer, RequestBase request, string result, string message)
    {
        answer.Phone = request.Phone ?? "";
        // The reader refuses numbers outside 0 .. MaxRequestNumber, so the sum cannot overflow.
        answer.MessageID = request.MessageId == 0 ? 0 : checked(request.MessageId + MessageIds.ResultOffset);
        answer.Result = result;
        answer.ErrMsg = message;
        return answer;
    }

    private static IResult Json(ResultBase answer, int statusCode) => new ProtocolJsonResult(answer, statusCode);
}

using Velloria.Server.Accounts;
using Velloria.Server.Protocol;

namespace Velloria.Server.Metrics;

/// <summary>
/// The reasons a refusal is counted under: a small fixed set of names, never the text the user
/// reads (which carries numbers and waits). A rule's own refusals all count as <see cref="Rule"/>.
/// </summary>
internal static class RefusalReason
{
    /// <summary>A rule of the game or of sign-in said no (a wrong code, a rose fed today, ...).</summary>
    public const string Rule = "rule";
    public const string SessionExpired = "session_expired";
    public const string SignInAgain = "sign_in_again";
    public const string WrongAddress = "wrong_address";
    public const string UnknownMessage = "unknown_message";
    public const string NotAvailable = "not_available";
    /// <summary>A text field the databases cannot store (control characters, lone surrogates).</summary>
    public const string UnstorableText = "unstorable_text";
    public const string TooLarge = "too_large";
    public const string NotAForm = "not_a_form";
    public const string Unreadable = "unreadable";
    public const string TooManyRequests = "too_many_requests";
    public const string Busy = "busy";
    public const string ServerError = "server_error";
    public const string NotFound = "not_found";

    private static readonly Dictionary<string, string> ByText = new(StringComparer.Ordinal)
    {
        [ResultTexts.TokenExpired] = SessionExpired,
        [UserMessages.SignInAgain] = SignInAgain,
        [UserMessages.WrongAddress] = WrongAddress,
        [UserMessages.UnknownMessage] = UnknownMessage,
        [UserMessages.NotAvailableYet] = NotAvailable,
    };

    /// <summary>The reason of a refusal answered with <paramref name="statusCode"/> and the text <paramref name="message"/>.</summary>
    public static string Of(string? message, int statusCode) => statusCode switch
    {
        StatusCodes.Status200OK => message is not null && ByText.TryGetValue(message, out var reason) ? reason : Rule,
        StatusCodes.Status413PayloadTooLarge => TooLarge,
        StatusCodes.Status415UnsupportedMediaType => NotAForm,
        StatusCodes.Status429TooManyRequests => TooManyRequests,
        StatusCodes.Status503ServiceUnavailable => Busy,
        StatusCodes.Status404NotFound => NotFound,
        >= 500 => ServerError,
        _ => Unreadable,
    };
}

/*
 * Supplies the sentences that sign-in code puts into a refusal, which the endpoints then send back
 * in place of a result. Most are constants; the methods build those that depend on a wait, a count
 * of tries or a code. Waits come in as milliseconds still to go and are worded by WaitText.
 * CodeText is no refusal: it is the body of the text message that carries the code.
 */
using System.Globalization;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>The refusals users read in the app's message box.</summary>
internal static class UserMessages
{
    public const string PhoneMissing = "Please enter your phone number.";
    public const string PhoneTooLong = "That phone number is too long.";
    /// <summary>
    /// Covers several cases in PhoneIdentity.Check: a text with letters, one that does not parse,
    /// an invalid number, and a valid number that is not mobile.
    /// </summary>
    public const string PhoneInvalid = "That is not a mobile phone number. Please check the number.";
    public const string DeviceMissing = "The request does not say which device it comes from.";
    public const string FieldTooLong = "The request has a field that is too long.";
    public const string SmsFailed = "The text message could not be sent. Please try again in a moment.";
    public const string CodeFormat = "The code has 6 digits.";

    /// <summary>The answer to a code when this device has no live code for the number: nothing about the number's state.</summary>
    public const string CodeNotRight = "Wrong code. Please check it, or ask for a new code.";
    public const string CodeUsed = "This code has already been used. Please ask for a new one.";
    public const string CodeExpired = "This code has expired. Please ask for a new one.";
    public const string CodeLocked = "Too many wrong tries. Please ask for a new code.";
    public const string CredentialRefused = "Please sign in with a code sent to your phone.";
    public const string SignInAgain = "Please sign in again.";
    public const string AccountGone = "This account no longer exists.";
    public const string WrongAddress = "This request does not belong at this address.";
    public const string CodeAndCredential = "The request has both a code and a credential.";
    public const string NeitherCodeNorCredential = "The request has neither a code nor a credential.";
    public const string NotAvailableYet = "Not available yet";
    public const string UnknownMessage = "Unknown message number.";
    public const string GameServerRegistration = "Game servers cannot be registered through the app.";

    /// <summary>
    /// Takes a duration, not a moment: the caller subtracts its own clock reading from the store's
    /// RetryAt first.
    /// </summary>
    public static string WaitBeforeResend(long waitMs) =>
        $"Please wait {WaitText.FormatWithSeconds(waitMs)} before asking for a new code.";

    public static string TooManyTries(long waitMs) =>
        $"Too many wrong codes for this number. Please try again in {WaitText.FormatWithSeconds(waitMs)}.";

    /// <summary>
    /// Counts the tries left after the wrong one: 3 gives "3 tries left.", 1 needs the singular,
    /// and 0 or less means the code is spent.
    /// </summary>
    public static string WrongCode(int triesLeft) => triesLeft switch
    {
        <= 0 => "Wrong code. That was the last try; please ask for a new code.",
        1 => "Wrong code. 1 try left.",
        _ => string.Format(CultureInfo.InvariantCulture, "Wrong code. {0} tries left.", triesLeft),
    };

    /// <summary>
    /// The five minutes are fixed text, while the real expiry comes from SignInPolicy.CodeLifetime,
    /// so the two must change together.
    /// </summary>
    public static string CodeText(string code) => $"Your Velloria code is {code}. It expires in 5 minutes.";
}

namespace Velloria.Server.Gifts;

/// <summary>
/// The form of a phone number a rose is given to: the calling code the app puts before the digits
/// typed at sign-in (its language text 18, "+86") followed by 5 to 15 digits. Bare digits get the
/// calling code put before them, as the app does at sign-in, so they name the same account.
/// </summary>
internal sealed class PhoneNumberForm(string callingCode)
{
    public const int MinDigits = 5;
    public const int MaxDigits = 15;

    public string CallingCode { get; } = callingCode;

    /// <summary>The number as accounts are kept, or null when the text is not a phone number.</summary>
    public string? Normalize(string? text)
    {
        var number = text?.Trim();
        if (string.IsNullOrEmpty(number))
            return null;
        var digits = number.StartsWith(CallingCode, StringComparison.Ordinal) ? number[CallingCode.Length..] : number;
        if (digits.Length is < MinDigits or > MaxDigits || !digits.All(char.IsAsciiDigit))
            return null;
        return CallingCode + digits;
    }
}

using System.Globalization;
using PhoneNumbers;

namespace Velloria.Server.Accounts;

/// <summary>
/// The one place that decides which phone number a text names. Every number that enters the server
/// (code requests, activations, sessions, the number a rose is given to, operator commands) is read
/// here and kept in its E.164 form ("+8613800000000"), so every spelling of one number — spaces,
/// dashes, "0086", full-width digits — names one account. Digits without a calling code are read in
/// the region of the calling code the app puts before them. Only valid mobile numbers pass: a code
/// goes to them by text message, and a rose is given to one.
/// </summary>
internal sealed class PhoneIdentity
{
    /// <summary>Texts longer than this are refused before they are parsed.</summary>
    public const int MaxTextLength = 40;

    private static readonly PhoneNumberUtil Numbers = PhoneNumberUtil.GetInstance();

    public PhoneIdentity(string callingCode)
    {
        if (!callingCode.StartsWith('+') || !int.TryParse(callingCode.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            throw new ArgumentException("The calling code is \"+\" and digits, e.g. +86.", nameof(callingCode));
        var region = Numbers.GetRegionCodeForCountryCode(code);
        if (region == "ZZ")
            throw new ArgumentException($"{callingCode} is not a calling code of any country.", nameof(callingCode));
        CallingCode = callingCode;
        DefaultRegion = region;
    }

    /// <summary>The calling code of the app's region, e.g. "+86".</summary>
    public string CallingCode { get; }

    /// <summary>The region digits without a calling code are read in, e.g. "CN".</summary>
    public string DefaultRegion { get; }

    /// <summary>The number's E.164 form, or why the text names no mobile number.</summary>
    public PhoneCheck Check(string? text)
    {
        var typed = text?.Trim() ?? "";
        if (typed.Length == 0 || typed == CallingCode || typed == "+")
            return PhoneCheck.Refused(UserMessages.PhoneMissing);
        if (typed.Length > MaxTextLength)
            return PhoneCheck.Refused(UserMessages.PhoneTooLong);
        // Letters would be read as the digits of a phone keypad ("+86138abc..."): nobody types a
        // mobile number that way, so they make the text no number.
        if (typed.Any(char.IsLetter))
            return PhoneCheck.Refused(UserMessages.PhoneInvalid);
        PhoneNumber number;
        try
        {
            number = Numbers.Parse(typed, DefaultRegion);
        }
        catch (NumberParseException)
        {
            return PhoneCheck.Refused(UserMessages.PhoneInvalid);
        }
        if (!Numbers.IsValidNumber(number) || !IsMobile(Numbers.GetNumberType(number)))
            return PhoneCheck.Refused(UserMessages.PhoneInvalid);
        return PhoneCheck.Valid(Numbers.Format(number, PhoneNumberFormat.E164));
    }

    /// <summary>The E.164 form of a valid mobile number; null for any other text.</summary>
    public string? Normalize(string? text) => Check(text).Number;

    // Some regions cannot tell mobile from fixed numbers by their digits; those count as mobile.
    private static bool IsMobile(PhoneNumberType type) => type is PhoneNumberType.MOBILE or PhoneNumberType.FIXED_LINE_OR_MOBILE;
}

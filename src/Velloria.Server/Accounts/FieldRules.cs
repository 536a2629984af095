namespace Velloria.Server.Accounts;

/// <summary>
/// Limits on the texts the app sends. A phone number is the country prefix followed by whatever
/// was typed; it is stored and sent back exactly as received, so only its length and control
/// characters are checked here (the text message proves the number).
/// </summary>
internal static class FieldRules
{
    public const int MaxPhoneLength = 40;
    public const int MaxCountryLength = 16;
    public const int MaxDeviceIdLength = 128;

    /// <summary>Null when the phone number is usable, else the refusal.</summary>
    public static string? CheckPhone(string? phone)
    {
        if (string.IsNullOrWhiteSpace(phone) || IsPrefixOnly(phone.Trim()))
            return UserMessages.PhoneMissing;
        if (phone.Length > MaxPhoneLength)
            return UserMessages.PhoneTooLong;
        if (phone.Any(char.IsControl))
            return UserMessages.PhoneInvalid;
        return null;
    }

    /// <summary>Null when the optional texts fit, else the refusal.</summary>
    public static string? CheckExtras(string? country, string? deviceId) =>
        (country?.Length ?? 0) > MaxCountryLength || (deviceId?.Length ?? 0) > MaxDeviceIdLength
            ? UserMessages.FieldTooLong
            : null;

    // An empty phone field still sends the calling code ("+86").
    private static bool IsPrefixOnly(string phone)
    {
        var digits = phone.StartsWith('+') ? phone[1..] : phone;
        return digits.Length <= 3 && digits.All(char.IsAsciiDigit);
    }
}

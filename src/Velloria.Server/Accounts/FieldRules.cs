namespace Velloria.Server.Accounts;

/// <summary>
/// Limits on the texts of the sign-in requests beside the phone number (which <see cref="PhoneIdentity"/>
/// reads). Control characters never get this far: the transport refuses them in every field.
/// </summary>
internal static class FieldRules
{
    public const int MaxCountryLength = 16;
    public const int MaxDeviceIdLength = 128;

    /// <summary>Null when the optional texts fit, else the refusal.</summary>
    public static string? CheckExtras(string? country, string? deviceId) =>
        (country?.Length ?? 0) > MaxCountryLength || (deviceId?.Length ?? 0) > MaxDeviceIdLength
            ? UserMessages.FieldTooLong
            : null;

    /// <summary>
    /// Null when the request names its device, else the refusal. Codes, credentials and sessions are
    /// bound to the device, so a request without one cannot take part in a sign-in.
    /// </summary>
    public static string? CheckDevice(string? deviceId) =>
        string.IsNullOrWhiteSpace(deviceId) ? UserMessages.DeviceMissing
        : deviceId.Length > MaxDeviceIdLength ? UserMessages.FieldTooLong
        : null;
}

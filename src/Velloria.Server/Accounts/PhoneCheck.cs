namespace Velloria.Server.Accounts;

/// <summary>A phone number in its E.164 form, or the refusal the user reads.</summary>
internal readonly record struct PhoneCheck(string? Number, string? Refusal)
{
    public static PhoneCheck Valid(string number) => new(number, null);

    public static PhoneCheck Refused(string message) => new(null, message);
}

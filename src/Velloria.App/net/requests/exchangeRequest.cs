/*
 * Adds the code to the sign-in fields that the base constructor copies.
 */
namespace Velloria.App.Net;

/// <summary>Redeems an exchange code.</summary>
public sealed class exchangeRequest : RequestBaseData
{
    public string? code;

    public exchangeRequest()
    {
        messageId = MessageID.ExchangeCodeRequest;
    }
}

/*
 * Holds the fixed sentences shown when giving or accepting a rose is refused, one constant for
 * each reason.
 */
namespace Velloria.Server.Gifts;

/// <summary>The refusals of giving and accepting, as users read them in the app's message box.</summary>
internal static class GiftRefusals
{
    public const string NotAPhoneNumber = "Please enter the phone number of the person you give the rose to.";
    public const string ToYourself = "You cannot give a rose to yourself.";
    /// <summary>
    /// The 200 is plain text here; a changed limit needs this sentence changed too.
    /// </summary>
    public const string MessageTooLong = "The message is too long: at most 200 characters.";
    public const string AddressTooLong = "The location of the gift is too long.";
    public const string NotYourRose = "This rose is not in your garden.";
    public const string AlreadyOnOffer = "This rose is already on its way to someone.";
    public const string NoSuchGift = "There is no such gift for you.";
    public const string AlreadyAccepted = "This gift has already been accepted.";
    /// <summary>
    /// The 7 days are likewise written out, not computed from a rule.
    /// </summary>
    public const string Returned = "This gift was not accepted within 7 days and went back to its giver.";
}

namespace Velloria.Server.Rules;

/// <summary>What an event of a rose's history means to the account it is shown to as a notice.</summary>
internal enum NoticeKind
{
    /// <summary>The account's first rose, made with the account.</summary>
    FirstRose,

    /// <summary>A new seed from fusing two of the account's roses.</summary>
    Fused,

    /// <summary>A new seed from an exchange code the account redeemed.</summary>
    CodeRedeemed,

    /// <summary>A gift the account gave was accepted by its receiver.</summary>
    GiftAccepted,

    /// <summary>A gift the account gave was not accepted in time and came back.</summary>
    GiftReturned,
}

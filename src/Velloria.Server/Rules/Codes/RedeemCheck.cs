namespace Velloria.Server.Rules;

/// <summary>What became of a code redemption.</summary>
internal enum RedeemCheck
{
    Redeemed,
    /// <summary>No such code; counts against the account's failure budget.</summary>
    Unknown,
    /// <summary>The account's wrong codes are spent for now; the code was not looked at.</summary>
    TooManyFailures,
    Expired,
    UsedUp,
    /// <summary>The account used its share of the code's uses.</summary>
    AlreadyRedeemed,
    /// <summary>The grant would take the feeding stock or the wallet beyond what they hold.</summary>
    Full,
}

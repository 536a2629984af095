namespace Velloria.Server.Rules;

/// <summary>The numbers of the sign-in rules that are no settings (the budgets are: <see cref="SignInBudgets"/>).</summary>
internal static class SignInPolicy
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);

    /// <summary>A session token is valid this long from its issue (the app's token_expire, 1,800,000 ms).</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(30);

    /// <summary>Expired sessions are remembered this long, so their tokens answer "Token Expired" rather than "unknown".</summary>
    public static readonly TimeSpan ExpiredSessionMemory = TimeSpan.FromDays(30);

    /// <summary>Expired codes are kept this long, so the device that asked is told its code expired rather than wrong.</summary>
    public static readonly TimeSpan ExpiredCodeMemory = TimeSpan.FromHours(1);

    /// <summary>A new rose may be fused again this long after its last fusing (the app's default_mating_cd).</summary>
    public const int DefaultMatingCooldownMs = 86_400_000;
}

using System.Security.Cryptography;
using System.Text;

namespace Velloria.Server.Rules;

/// <summary>
/// What becomes of a typed code, given the code the device asked for (if any) and the budgets of
/// wrong tries. The answer only ever speaks of this device's own code: a device that asked for no
/// code is told no more than that the code is wrong, whatever the number's state.
/// </summary>
internal static class CodeRule
{
    public static CodeVerdict Judge(StoredCodeState? code, string typedHash, long now, int triesPerCode, BudgetDecision addressTries, BudgetDecision numberTries)
    {
        if (!addressTries.Allowed)
            return new CodeVerdict(CodeCheck.Throttled, RetryAt: addressTries.RetryAt);
        if (code is null)
            return new CodeVerdict(CodeCheck.NoCode);
        if (code.UsedAt is not null)
            return new CodeVerdict(CodeCheck.Used);
        if (code.ExpiresAt <= now)
            return new CodeVerdict(CodeCheck.Expired);
        if (code.FailedAttempts >= triesPerCode)
            return new CodeVerdict(CodeCheck.Locked);
        if (!numberTries.Allowed)
            return new CodeVerdict(CodeCheck.Throttled, RetryAt: numberTries.RetryAt);
        if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(code.CodeHash), Encoding.ASCII.GetBytes(typedHash)))
            return new CodeVerdict(CodeCheck.Accepted);
        // This try is spent from the code and from the number's budget; say what is left of the smaller.
        var left = Math.Min(triesPerCode - code.FailedAttempts - 1, numberTries.Remaining - 1);
        return new CodeVerdict(CodeCheck.Wrong, TriesLeft: Math.Max(0, left));
    }

    /// <summary>Whether a refused try costs the number's budget (a wrong code) or only the address's (every other refusal but a throttled one).</summary>
    public static bool SpendsNumberTries(CodeCheck check) => check == CodeCheck.Wrong;

    public static bool SpendsAddressTries(CodeCheck check) => check is CodeCheck.Wrong or CodeCheck.NoCode or CodeCheck.Used or CodeCheck.Expired or CodeCheck.Locked;
}

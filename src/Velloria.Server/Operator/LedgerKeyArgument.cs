using Velloria.Ledger;

namespace Velloria.Server.Operator;

/// <summary>The server's public key as an operator names it with --key: its base64 text, or a file that holds it.</summary>
internal static class LedgerKeyArgument
{
    public const string Option = "--key";

    /// <summary>The key the text or file names; null with the reason when it names none.</summary>
    public static LedgerPublicKey? Read(string value, out string problem)
    {
        problem = "";
        if (LedgerPublicKey.Parse(value) is { } key)
            return key;
        if (File.Exists(value) && LedgerPublicKey.Parse(File.ReadAllText(value)) is { } kept)
            return kept;
        problem = $"{Option} takes the server's public key: 32 bytes in base64 (as /ledger/head shows it), or a file holding it.";
        return null;
    }
}

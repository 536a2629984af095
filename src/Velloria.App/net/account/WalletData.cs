/*
 * Hangs off AccountData.walletData, which stays null until something assigns it.
 */
namespace Velloria.App.Net;

/// <summary>The user's wallet.</summary>
public sealed class WalletData
{
    public string address = "address";
    public int balance = 999999;
}

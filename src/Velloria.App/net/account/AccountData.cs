using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>The signed-in user's whole account, as the server sends it.</summary>
public sealed class AccountData
{
    public string id = "accountId";
    public string name = "accountName";
    public string lastLogin = string.Empty;
    public int loginNum = 999999;
    public int waterNum = 999999;
    public List<RoseData>? roseList;
    public WalletData? walletData;
    public List<GiftData>? giftList;
}

/*
 * Pairs the account with the redeemed items; both start null, whereas code starts empty.
 */
using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to an exchange code.</summary>
public sealed class ExchangeCodeResultData : ResultBaseData
{
    public AccountData? account;
    public string code = string.Empty;
    public List<ExchangeData>? exchangeList;
}

/*
 * Extension methods that pick values out of an account's JSON so that tests need not repeat the
 * property paths; a missing property throws and thereby fails the test.
 */
using System.Text.Json;

namespace Velloria.Server.Tests.Support;

/// <summary>Reading the account record of an answer: its rose ids, gifts, stock and balance.</summary>
internal static class AccountJson
{
    public static int[] RoseIds(this JsonElement account) =>
        account.GetProperty("roseList").EnumerateArray().Select(r => r.GetProperty("id").GetInt32()).ToArray();

    public static JsonElement[] Gifts(this JsonElement account) => account.GetProperty("giftList").EnumerateArray().ToArray();

    /// <summary>
    /// Takes the first rose in the server's order and throws when the account has none.
    /// </summary>
    public static int FirstRoseId(this JsonElement account) => account.RoseIds()[0];

    public static int WaterNum(this JsonElement account) => account.GetProperty("waterNum").GetInt32();

    public static int Balance(this JsonElement account) => account.GetProperty("walletData").GetProperty("balance").GetInt32();
}

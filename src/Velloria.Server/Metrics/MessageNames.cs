using Velloria.Server.Endpoints;
using Velloria.Server.Protocol;

namespace Velloria.Server.Metrics;

/// <summary>
/// The name a request is counted under: its message as the protocol names it, told by the address
/// it came to and, at the game server, its number. A number no message has counts as "unknown", so
/// what a client sends cannot add names; what is no protocol request is a "page" or "other".
/// </summary>
internal static class MessageNames
{
    public const string Unknown = "unknown";
    public const string Page = "page";
    public const string Other = "other";

    // The account servers' addresses and the ledger's public ones.
    private static readonly Dictionary<string, string> AccountPaths = new(StringComparer.OrdinalIgnoreCase)
    {
        [AccountEndpoints.CodePath] = "send_vcode",
        [AccountEndpoints.ActivatePath] = "active_account",
        [AccountEndpoints.LoginPath] = "account_login",
        [AccountEndpoints.GameServerPath] = "add_game_server",
        [AccountEndpoints.SignOutPath] = "sign_out",
        [LedgerEndpoints.HeadPath] = "ledger_head",
        [LedgerEndpoints.InclusionPath] = "ledger_inclusion_proof",
        [LedgerEndpoints.ConsistencyPath] = "ledger_consistency_proof",
    };

    private static readonly Dictionary<int, string> GameMessages = new()
    {
        [MessageIds.LoginRequest] = "loginRequest",
        [MessageIds.FeedFlowerRequest] = "feedRoseRequest",
        [MessageIds.DiaryHistory] = "getDiaryListRequest",
        [MessageIds.GetFlowerInfoRequest] = "getRoseInfoRequest",
        [MessageIds.MatingFlowerRequest] = "matingInfoRequest",
        [MessageIds.GiftFlowerRequest] = "sendRoseRequest",
        [MessageIds.GetGiftRequest] = "_2ndUserAcceptGift",
        [MessageIds.ExchangeCodeRequest] = "exchangeRequest",
        [MessageIds.RoseCertificateRequest] = "getRoseCertificateRequest",
        [MessageIds.NoticeListRequest] = "noticeListRequest",
        [MessageIds.FusePreviewRequest] = "fusePreviewRequest",
        [MessageIds.RoseLineageRequest] = "roseLineageRequest",
        [MessageIds.RoseNameRequest] = "setRoseNameRequest",
        [MessageIds.NicknameRequest] = "setNicknameRequest",
    };

    private static readonly HashSet<string> PagePaths = new(StringComparer.OrdinalIgnoreCase) { "/agreement", "/help", "/shop", "/shop/{productId}" };

    /// <param name="route">The route the request matched (null: none).</param>
    /// <param name="answerNumber">The messageID of its protocol answer, when one was written.</param>
    public static string Of(string? route, int? answerNumber)
    {
        if (route is null)
            return Other;
        if (AccountPaths.TryGetValue(route, out var account))
            return account;
        if (string.Equals(route, GameEndpoints.GamePath, StringComparison.OrdinalIgnoreCase))
            return answerNumber is { } number && GameMessages.TryGetValue(number - MessageIds.ResultOffset, out var game) ? game : Unknown;
        return PagePaths.Contains(route) ? Page : Other;
    }
}

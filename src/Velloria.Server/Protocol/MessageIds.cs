namespace Velloria.Server.Protocol;

/// <summary>Message numbers of the requests. An answer carries the request's number + 1000.</summary>
internal static class MessageIds
{
    public const int ActiveAccountRequest = 1001;
    public const int FeedFlowerRequest = 1002;
    public const int GetAccountRequest = 1004;
    public const int GetFlowerInfoRequest = 1007;
    public const int GetGiftRequest = 1008;
    public const int GiftFlowerRequest = 1013;
    public const int LoginRequest = 1014;
    public const int MatingFlowerRequest = 1015;
    public const int ExchangeCodeRequest = 1016;
    public const int DiaryHistory = 1019;

    /// <summary>Signing a device out: a request of the app's own beside the game protocol.</summary>
    public const int SignOutRequest = 1031;

    /// <summary>A rose's certificate: a request of the app's own beside the game protocol.</summary>
    public const int RoseCertificateRequest = 1032;

    /// <summary>The gifts the caller has sent and what became of them: a request of the app's own beside the game protocol.</summary>
    public const int SentGiftListRequest = 1041;

    /// <summary>Naming a rose of one's garden: a request of the app's own beside the game protocol.</summary>
    public const int RoseNameRequest = 1061;

    /// <summary>Changing the account's nickname: a request of the app's own beside the game protocol.</summary>
    public const int NicknameRequest = 1062;

    /// <summary>The caller's notices from the rose history: a request of the app's own beside the game protocol.</summary>
    public const int NoticeListRequest = 1071;
    /// <summary>What a fuse of two roses may bring, before fusing: a request of the app's own beside the game protocol.</summary>
    public const int FusePreviewRequest = 1051;

    /// <summary>A rose's family: its ancestors and children, bounded: a request of the app's own beside the game protocol.</summary>
    public const int RoseLineageRequest = 1052;

    public const int ResultOffset = 1000;

    /// <summary>The largest request number whose answer number (+ 1000) is still a 32-bit number.</summary>
    public const int MaxRequestNumber = int.MaxValue - ResultOffset;

    /// <summary>The messages the app sends to the game server.</summary>
    public static IReadOnlySet<int> GameMessages { get; } = new HashSet<int>
    {
        LoginRequest, FeedFlowerRequest, GetFlowerInfoRequest, GetGiftRequest, GiftFlowerRequest,
        MatingFlowerRequest, ExchangeCodeRequest, DiaryHistory, RoseCertificateRequest, SentGiftListRequest,
        NoticeListRequest, RoseNameRequest, NicknameRequest,
        FusePreviewRequest, RoseLineageRequest,
    };
}

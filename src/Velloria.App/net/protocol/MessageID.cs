namespace Velloria.App.Net;

/// <summary>Message numbers of the protocol, and the time spans (milliseconds) that go with it.</summary>
public static class MessageID
{
    /// <summary>Life of a sign-in token: 30 minutes.</summary>
    public const int token_expire = 1800000;

    /// <summary>Wait between two feedings of a rose: 24 hours.</summary>
    public const int feeding_cd = 86400000;

    /// <summary>A feeding streak breaks after 48 hours without feeding.</summary>
    public const int feeding_continues_timeout = 172800000;

    public const int default_mating_cd = 86400000;

    public const int diaryCD = 86400000;

    public const int ActiveAccountRequest = 1001;
    public const int FeedFlowerRequest = 1002;
    public const int FeedSeedRequest = 1003;
    public const int GetAccountRequest = 1004;
    public const int GetCodeRequest = 1005;
    public const int GetFeedHistoryRequest = 1006;
    public const int GetFlowerInfoRequest = 1007;
    public const int GetGiftRequest = 1008;
    public const int GetProductRequest = 1009;
    public const int GetSeedInfoRequest = 1010;
    public const int GetTradeHistoryRequest = 1011;
    public const int GetWalletInfoRequest = 1012;
    public const int GiftFlowerRequest = 1013;
    public const int LoginRequest = 1014;
    public const int MatingFlowerRequest = 1015;
    public const int ExchangeCodeRequest = 1016;
    public const int Diary = 1018;
    public const int DiaryHistory = 1019;
    public const int DiaryContent = 1020;

    /// <summary>The app's sign-out (revokes the device's credential on the server).</summary>
    public const int SignOutRequest = 1031;

    /// <summary>A rose's certificate: its history with the ledger's proofs, signed by the server.</summary>
    public const int RoseCertificateRequest = 1032;

    /// <summary>The app's list of the gifts the account has sent.</summary>
    public const int SentGiftListRequest = 1041;

    /// <summary>The app's list of the account's notices from the rose history.</summary>
    public const int NoticeListRequest = 1071;
    /// <summary>What a fuse of two roses may bring, asked before fusing.</summary>
    public const int FusePreviewRequest = 1051;

    /// <summary>A rose's family tree: its ancestors and children.</summary>
    public const int RoseLineageRequest = 1052;

    /// <summary>The app's naming of a rose of the account.</summary>
    public const int RoseNameRequest = 1061;

    /// <summary>The app's change of the account's nickname.</summary>
    public const int NicknameRequest = 1062;

    // Answers: the request's number + 1000 (there is no 1017 and no 2017).
    public const int ActiveAccountResult = 2001;
    public const int FeedFlowerResult = 2002;
    public const int FeedSeedResult = 2003;
    public const int GetAccountResult = 2004;
    public const int GetCodeResult = 2005;
    public const int GetFeedHistoryResult = 2006;
    public const int GetFlowerInfoResult = 2007;
    public const int GetGiftResult = 2008;
    public const int GetProductResult = 2009;
    public const int GetSeedInfoResult = 2010;
    public const int GetTradeHistoryResult = 2011;
    public const int GetWalletInfoResult = 2012;
    public const int GiftFlowerResult = 2013;
    public const int LoginResult = 2014;
    public const int MatingFlowerResult = 2015;
    public const int ExchangeCodeResult = 2016;
    public const int DiaryResult = 2018;
    public const int DiaryHistoryResult = 2019;
    public const int DiaryContentResult = 2020;
    public const int SignOutResult = 2031;

    public const int rose_status_all = 0;
    public const int rose_status_seed = 1;
    public const int rose_status_rose = 2;
    public const int rose_status_gift = 9;
}

using System;
using System.Collections.Generic;
using Velloria.App.Core;

namespace Velloria.App.Net;

/// <summary>The two fixed tables of the protocol: request type → server id, and request type → result type.</summary>
public static class NetDefine
{
    /// <summary>Request record type → server id (a key of the server table); the running session's.</summary>
    public static Dictionary<Type, int> NetRequestToServerMap => AppSession.Current.RequestToServer;

    /// <summary>Enters T → <paramref name="svrID"/> unless T has an entry already (the first one stays).</summary>
    public static void addNetReq2ServerMap<T>(int svrID) => NetRequestToServerMap.TryAdd(typeof(T), svrID);

    /// <summary>Which server each request type goes to: 0 is the game server, 3 to 7 the account servers.</summary>
    public static void InitReq2ServerMap()
    {
        addNetReq2ServerMap<loginRequest>(0);
        addNetReq2ServerMap<feedRoseRequest>(0);
        addNetReq2ServerMap<sendRoseRequest>(0);
        addNetReq2ServerMap<getDiaryListRequest>(0);
        addNetReq2ServerMap<getRoseInfoRequest>(0);
        addNetReq2ServerMap<_2ndUserAcceptGift>(0);
        addNetReq2ServerMap<matingInfoRequest>(0);
        addNetReq2ServerMap<exchangeRequest>(0);
        addNetReq2ServerMap<getRoseCertificateRequest>(0);
        addNetReq2ServerMap<add_game_server>(3);
        addNetReq2ServerMap<send_vcode>(4);
        addNetReq2ServerMap<active_account>(5);
        addNetReq2ServerMap<auto_active_account>(5);
        addNetReq2ServerMap<account_login>(6);
        addNetReq2ServerMap<sign_out>(7);
        addNetReq2ServerMap<sentGiftListRequest>(0);
        addNetReq2ServerMap<noticeListRequest>(0);
        addNetReq2ServerMap<fusePreviewRequest>(0);
        addNetReq2ServerMap<roseLineageRequest>(0);
        addNetReq2ServerMap<setRoseNameRequest>(0);
        addNetReq2ServerMap<setNicknameRequest>(0);
    }

    /// <summary>Which record each answer decodes into; <see cref="NullMessag"/> answers are not decoded.</summary>
    public static void InitNetServiceMsgMap()
    {
        var service = NetService.Instance;
        service.AddMessageMap<loginRequest, LoginResultData>();
        service.AddMessageMap<add_game_server, NullMessag>();
        service.AddMessageMap<send_vcode, NullMessag>();
        service.AddMessageMap<sendRoseRequest, GiftFlowerResultData>();
        service.AddMessageMap<active_account, active_acount_result>();
        service.AddMessageMap<auto_active_account, active_acount_result>();
        service.AddMessageMap<_2ndUserAcceptGift, GetGiftResultData>();
        service.AddMessageMap<account_login, login_result>();
        service.AddMessageMap<feedRoseRequest, FeedFlowerResultData>();
        service.AddMessageMap<matingInfoRequest, MatingFlowerResultData>();
        service.AddMessageMap<getDiaryListRequest, GetFeedHistoryResultData>();
        service.AddMessageMap<getRoseInfoRequest, GetFlowerInfoResultData>();
        service.AddMessageMap<exchangeRequest, ExchangeCodeResultData>();
        service.AddMessageMap<getRoseCertificateRequest, RoseCertificateResultData>();
        service.AddMessageMap<sign_out, ResultBaseData>();
        service.AddMessageMap<sentGiftListRequest, SentGiftListResultData>();
        service.AddMessageMap<noticeListRequest, NoticeListResultData>();
        service.AddMessageMap<fusePreviewRequest, FusePreviewResultData>();
        service.AddMessageMap<roseLineageRequest, RoseLineageResultData>();
        service.AddMessageMap<setRoseNameRequest, RoseNameResultData>();
        service.AddMessageMap<setNicknameRequest, NicknameResultData>();
    }
}

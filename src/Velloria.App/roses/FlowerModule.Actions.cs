using System.Collections.Generic;
using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;

namespace Velloria.App.Roses;

/// <summary>
/// The rose module's requests: feeding, the feeding history, fusing, giving, one rose by id,
/// accepting a gift and redeeming an exchange code. Every operation sends one request and returns;
/// the handlers below take the server's accepted answers, replace the account copy and refresh
/// the screens. Refusals never reach them: the network module shows those itself.
/// </summary>
public sealed partial class FlowerModule
{
    /// <summary>The watering effect played over the rose after a feeding.</summary>
    internal const string FeedEffectPath = "Model/Prefab/FuseEffect01";

    /// <summary>Height at which the watering effect plays.</summary>
    internal const float FeedEffectHeight = 38f;

    /// <summary>Seconds from the feeding answer to the effect.</summary>
    internal const float FeedEffectDelay = 3f;

    /// <summary>Seconds the effect plays before the fed rose is rebuilt.</summary>
    internal const float FeedEffectLife = 2f;

    internal const int NoticeTitleId = 9;

    internal const int DoneTextId = 12;

    private void RegisterActionHandlers()
    {
        var net = _net;
        net.AddRequestMsgHandle<feedRoseRequest>(feedFlowerRequestHandle);
        net.AddRequestMsgHandle<matingInfoRequest>(matingFlowerRequestHandle);
        net.AddRequestMsgHandle<getDiaryListRequest>(feedHistoryListHandle);
        net.AddRequestMsgHandle<sendRoseRequest>(sendRoseResponseHandle);
        net.AddRequestMsgHandle<getRoseInfoRequest>(getRoseInfoRequestHandle);
        net.AddRequestMsgHandle<_2ndUserAcceptGift>(acceptGiftHandle);
        net.AddRequestMsgHandle<exchangeRequest>(exchangeRequestHandle);
        net.AddRequestMsgHandle<getRoseCertificateRequest>(certificateHandle);
        net.AddRequestMsgHandle<sentGiftListRequest>(sentGiftListHandle);
        RegisterNameHandlers();
        // The preview and the family tree say a refusal in their own place rather than in a message box.
        net.AddAnswerHandle<fusePreviewRequest>(fusePreviewHandle);
        net.AddAnswerHandle<roseLineageRequest>(lineageHandle);
    }

    /// <summary>Asks what a fuse of <paramref name="flower1"/> and <paramref name="flower2"/> may bring; the fuse screen shows the answer.</summary>
    public void RequestFusePreview(int flower1, int flower2) =>
        Velloria.App.Net.Net.SendRequest(new fusePreviewRequest { parent1 = flower1, parent2 = flower2 });

    /// <summary>Asks for the family tree of rose <paramref name="flowerId"/> (the server's default depth); the details screen shows it.</summary>
    public void RequestLineage(int flowerId) =>
        Velloria.App.Net.Net.SendRequest(new roseLineageRequest { flowerId = flowerId });

    // The example children come as indexes, like every rose: they are turned into gene-table ids once, here.
    private void fusePreviewHandle(object msg, NetResult res)
    {
        if (msg is not FusePreviewResultData data) return;
        if (data.examples is { } examples)
        {
            for (var i = 0; i < examples.Count; i++)
                if (examples[i] is { } example) examples[i] = _user.CreateRoseData(example);
        }
        _ui.Logic<FuseUILogic>()?.ShowPreview(data);
    }

    private void lineageHandle(object msg, NetResult res)
    {
        if (msg is not RoseLineageResultData data) return;
        if (data.lineage is { } roses)
        {
            foreach (var rose in roses)
                if (rose?.roseData is { } rd) rose.roseData = _user.CreateRoseData(rd);
        }
        _ui.Logic<InfoBuyUILogic>()?.ShowLineage(data);
    }

    /// <summary>Asks for the certificate of rose <paramref name="flowerId"/>: its history with the ledger's proofs.</summary>
    public void RequestCertificate(int flowerId) =>
        Velloria.App.Net.Net.SendRequest(new getRoseCertificateRequest { flowerId = flowerId });

    /// <summary>Asks the server to feed the current rose.</summary>
    public void FeedFlower2Server() =>
        Velloria.App.Net.Net.SendRequest(new feedRoseRequest { flowerId = currentFlowerId });

    /// <summary>Asks for the feeding history of rose <paramref name="flowerId"/>.</summary>
    public void RequestFeedHistory(int flowerId) =>
        Velloria.App.Net.Net.SendRequest(new getDiaryListRequest { flowerId = flowerId });

    /// <summary>Asks the server to fuse two roses of the account into a new one.</summary>
    public void FuseRose2Server(int flower1, int flower2) =>
        Velloria.App.Net.Net.SendRequest(new matingInfoRequest { parent1 = flower1, parent2 = flower2 });

    /// <summary>Gives the current rose to the user with phone number <paramref name="roleId"/>, with a message.</summary>
    public void GiveFlower(string roleId, string message) =>
        Velloria.App.Net.Net.SendRequest(new sendRoseRequest { to = roleId, roseId = currentFlowerId, message = message });

    /// <summary>
    /// Fetches one rose by id (a rose of the account or one on offer to it); <paramref name="callBack"/> gets it
    /// when the answer comes. A later request for the same rose replaces a callback still waiting.
    /// </summary>
    public void GetRoseInfoFromServer(int roseId, RoseDataGetDelegate callBack)
    {
        mRoseDataCallBack[roseId] = callBack;
        Velloria.App.Net.Net.SendRequest(new getRoseInfoRequest { flowerId = roseId });
    }

    /// <summary>Accepts the gift <paramref name="giftId"/> addressed to the account.</summary>
    public void AcceptGift(int giftId) =>
        Velloria.App.Net.Net.SendRequest(new _2ndUserAcceptGift { giftId = giftId });

    /// <summary>Asks for the gifts the account has sent; the gift screen's sent tab shows the answer.</summary>
    public void RequestSentGifts() =>
        Velloria.App.Net.Net.SendRequest(new sentGiftListRequest());

    /// <summary>Redeems an exchange code.</summary>
    public void Exchange(string code) =>
        Velloria.App.Net.Net.SendRequest(new exchangeRequest { code = code });

    // The answer's account becomes the account copy (its roses converted to gene-table ids), with
    // missing lists and wallet filled in. Nothing is written to disk here.
    // An accepted answer that brings no account leaves the copy as it is: taking the missing account
    // would leave the app with no roses, no stock and no wallet until the next sign-in.
    private void ReplaceAccount(AccountData? account)
    {
        if (account is null)
        {
            GameDebug.LogWarning("An accepted answer brought no account; the account copy is kept");
            return;
        }
        _user.mAccountData = account;
        LoginModule.InitAccountDataDefaultVaule();
    }

    private void feedFlowerRequestHandle(object msg, NetResult res)
    {
        if (msg is not FeedFlowerResultData data) return;
        ReplaceAccount(data.account);
        var id = currentFlowerId;
        _userModule.ChangeFeedState(id, false);
        _ui.Logic<MainUILogic>()?.responseFeedFlowerSuccess(id);
        Watered(id);

        var effectTimer = Timer.OnTimer(FeedEffectDelay, false, _ => PlayFeedEffect(), null);
        Timer.StartTimer(effectTimer);
    }

    // Three seconds after a feeding: the watering effect over the rose, then the rose current at that
    // moment rebuilt from its record in the new account copy two seconds later (nothing is rebuilt
    // when it is no longer in the account).
    private void PlayFeedEffect()
    {
        var effect = CreateFeedEffect();
        var fed = GetCurrentShowFlower();
        var rebuildTimer = Timer.OnTimer(FeedEffectLife, false, _ =>
        {
            effect?.Destroy();
            ShowFlower(fed);
        }, null);
        Timer.StartTimer(rebuildTimer);
    }

    private static GameObject? CreateFeedEffect()
    {
        var effect = ResourceManager.Instance.GetUIResByPath(FeedEffectPath);
        if (effect is null)
        {
            GameDebug.LogError("The watering effect " + FeedEffectPath + " holds no object");
            return null;
        }
        var root = AppMain.Ins?.FlowerRoot;
        if (root is not null) effect.Transform.SetParent(root.Transform, worldPositionStays: true);
        var p = effect.Transform.Position;
        effect.Transform.Position = new System.Numerics.Vector3(p.X, FeedEffectHeight, p.Z);
        return effect;
    }

    // The history shown is made on the device: one row, the current rose's last feeding by the
    // signed-in phone number, whatever the server listed.
    private void feedHistoryListHandle(object msg, NetResult res)
    {
        if (msg is not GetFeedHistoryResultData data) return;
        var entry = new FeedHistoryData
        {
            feedTime = GetCurrentShowFlower()?.lastFeeding,
            flowerId = currentFlowerId.ToString(CultureInfo.InvariantCulture),
            operaterId = _user.phone,
        };
        GameDebug.Log("Feeding history of rose " + entry.flowerId + ": " + (data.feedhistoryList?.Count ?? 0)
            + " feedings from the server, one shown (" + (string.IsNullOrEmpty(entry.feedTime) ? "never fed" : entry.feedTime) + ")");
        data.feedhistoryList = new List<FeedHistoryData> { entry };
        _ui.Logic<InfoBuyUILogic>()?.ShowFeedHistory(data.feedhistoryList);
    }

    private void matingFlowerRequestHandle(object msg, NetResult res)
    {
        if (msg is not MatingFlowerResultData data) return;
        using (_account.Batch())
        {
            ReplaceAccount(data.account);
            ShowDefaultFlower();
        }
        _ui.Logic<FuseUILogic>()?.handleFuseCallBack(data.newRose);
    }

    private void sendRoseResponseHandle(object msg, NetResult res)
    {
        if (msg is not GiftFlowerResultData data) return;
        using (_account.Batch())
        {
            ReplaceAccount(data.account);
            _ui.Logic<GiveUILogic>()?.responseSendFlower();
            ShowDefaultFlower();
        }
        MessageBox.Show(NoticeTitleId, DoneTextId);
    }

    // The certificate of the rose on show is checked against the server key pinned at the first
    // sign-in; the details screen shows whether the rose's history checks out.
    private void certificateHandle(object msg, NetResult res)
    {
        if (msg is not RoseCertificateResultData data) return;
        var shown = currentFlowerId;
        var check = RoseProvenance.Check(shown, data.certificate, _keyPin.Pinned);
        if (!check.Verified) GameDebug.LogWarning("The history of rose " + shown + " is not verified: " + check.Problem);
        _ui.Logic<InfoBuyUILogic>()?.ShowProvenance(check);
    }

    private void getRoseInfoRequestHandle(object msg, NetResult res)
    {
        if (msg is not GetFlowerInfoResultData { roseData: { } rose }) return;
        if (!mRoseDataCallBack.Remove(rose.id, out var callBack)) return;
        callBack(_user.CreateRoseData(rose));
    }

    private void acceptGiftHandle(object msg, NetResult res)
    {
        if (msg is not GetGiftResultData data) return;
        ReplaceAccount(data.account);
        if (!int.TryParse(data.giftId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var giftId))
        {
            GameDebug.LogError("The accept answer's gift id '" + data.giftId + "' is not a number");
            return;
        }
        _ui.Logic<ReceiveGiftLogic>()?.receiveGiftSuccess(giftId);
    }

    private void sentGiftListHandle(object msg, NetResult res)
    {
        if (msg is not SentGiftListResultData data) return;
        _ui.Logic<ReceiveGiftLogic>()?.sentGiftsArrived(data.sentGiftList ?? new List<SentGiftData>());
    }

    private void exchangeRequestHandle(object msg, NetResult res)
    {
        if (msg is not ExchangeCodeResultData data) return;
        if (data.account is not null)
        {
            using var batch = _account.Batch();
            ReplaceAccount(data.account);
            ShowDefaultFlower();
        }
        MessageBox.Show(NoticeTitleId, DoneTextId);
    }
}

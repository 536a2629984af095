using System.Text.Json.Serialization;
using Velloria.Server.Protocol;

namespace Velloria.Server.Transport;

/// <summary>
/// The wire types, their JSON readers and writers made at build time: no reflection at run time,
/// and answers written straight from their properties.
/// </summary>
[JsonSerializable(typeof(AcceptGiftRequest))]
[JsonSerializable(typeof(AcceptGiftResult))]
[JsonSerializable(typeof(AccountData))]
[JsonSerializable(typeof(AccountLoginRequest))]
[JsonSerializable(typeof(AccountLoginResult))]
[JsonSerializable(typeof(ActivationRequest))]
[JsonSerializable(typeof(ActivationResult))]
[JsonSerializable(typeof(DiaryListRequest))]
[JsonSerializable(typeof(ExchangeData))]
[JsonSerializable(typeof(ExchangeRequest))]
[JsonSerializable(typeof(ExchangeResult))]
[JsonSerializable(typeof(FeedHistoryData))]
[JsonSerializable(typeof(FeedHistoryResult))]
[JsonSerializable(typeof(FeedRoseRequest))]
[JsonSerializable(typeof(FeedRoseResult))]
[JsonSerializable(typeof(GameLoginResult))]
[JsonSerializable(typeof(GiftData))]
[JsonSerializable(typeof(GiveRoseRequest))]
[JsonSerializable(typeof(GiveRoseResult))]
[JsonSerializable(typeof(MatingRequest))]
[JsonSerializable(typeof(MatingResult))]
[JsonSerializable(typeof(RequestBase))]
[JsonSerializable(typeof(ResultBase))]
[JsonSerializable(typeof(RoseData))]
[JsonSerializable(typeof(RoseNameRequest))]
[JsonSerializable(typeof(RoseNameResult))]
[JsonSerializable(typeof(NicknameRequest))]
[JsonSerializable(typeof(NicknameResult))]
[JsonSerializable(typeof(RoseInfoRequest))]
[JsonSerializable(typeof(RoseInfoResult))]
[JsonSerializable(typeof(RoseCertificateRequest))]
[JsonSerializable(typeof(RoseCertificateResult))]
[JsonSerializable(typeof(SendCodeRequest))]
[JsonSerializable(typeof(NoticeData))]
[JsonSerializable(typeof(NoticeListRequest))]
[JsonSerializable(typeof(NoticeListResult))]
[JsonSerializable(typeof(SentGiftData))]
[JsonSerializable(typeof(SentGiftListRequest))]
[JsonSerializable(typeof(SentGiftListResult))]
[JsonSerializable(typeof(FusePreviewRequest))]
[JsonSerializable(typeof(FusePreviewResult))]
[JsonSerializable(typeof(RoseLineageRequest))]
[JsonSerializable(typeof(RoseLineageResult))]
[JsonSerializable(typeof(ServerData))]
[JsonSerializable(typeof(SignOutRequest))]
[JsonSerializable(typeof(WalletData))]
internal sealed partial class ProtocolJsonContext : JsonSerializerContext
{
}

using System.Text.Json;

namespace Velloria.Server.Tests.Support;

/// <summary>The game requests of the rose module, sent as the app sends them, and a fresh sign-in.</summary>
internal sealed partial class ServerHarness
{
    public Task<Answer> GiveAsync(SignedIn from, string to, int roseId, string message = "for you", string address = "address") =>
        GameAsync(from.GameServerUrl, new { phone = from.Phone, token = from.Token, messageId = 1013, deviceId = "device-1", to, roseId, address, message });

    public Task<Answer> AcceptAsync(SignedIn by, int giftId) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1008, deviceId = "device-1", giftId });

    /// <summary>The gifts the signed-in account has sent (a request of the app's own, message 1041).</summary>
    public Task<Answer> SentGiftsAsync(SignedIn by) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1041, deviceId = "device-1" });

    /// <summary>The signed-in account's notices (a request of the app's own, message 1071); <paramref name="before"/> pages back.</summary>
    public Task<Answer> NoticesAsync(SignedIn by, long before = 0) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1071, deviceId = "device-1", before });

    public Task<Answer> ExchangeAsync(SignedIn by, string code) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1016, deviceId = "device-1", code });

    /// <summary>Names a rose (a request of the app's own, message 1061).</summary>
    public Task<Answer> NameRoseAsync(SignedIn by, int roseId, string name) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1061, deviceId = "device-1", flowerId = roseId, name });

    /// <summary>Changes the account's nickname (a request of the app's own, message 1062).</summary>
    public Task<Answer> RenameAsync(SignedIn by, string name) =>
        GameAsync(by.GameServerUrl, new { phone = by.Phone, token = by.Token, messageId = 1062, deviceId = "device-1", name });

    /// <summary>The account as a game sign-in with the session answers it now.</summary>
    public async Task<JsonElement> AccountOfAsync(SignedIn who)
    {
        var game = await GameLoginAsync(who.Phone, who.Token, who.GameServerUrl);
        Assert.True(game.IsOk, game.ToString());
        return game.Json.GetProperty("account");
    }

    /// <summary>A new session for an account whose token has run out (after the clock was moved).</summary>
    public async Task<SignedIn> RenewAsync(SignedIn who)
    {
        var renewed = await AutoActivateAsync(who.Phone, who.Credential);
        Assert.True(renewed.IsOk, renewed.ToString());
        return await ContinueAsync(who.Phone, renewed);
    }
}

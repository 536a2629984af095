using System.Text.Json;

namespace Velloria.Server.Tests.Support;

/// <summary>The rose requests as the app sends them, and shortcuts that set up roses straight in the database.</summary>
internal sealed partial class ServerHarness
{
    public Task<Answer> FeedAsync(SignedIn user, int roseId) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1002, deviceId = "device-1", flowerId = roseId });

    public Task<Answer> FeedHistoryAsync(SignedIn user, int roseId) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1019, deviceId = "device-1", flowerId = roseId });

    public Task<Answer> RoseInfoAsync(SignedIn user, int roseId) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1007, deviceId = "device-1", flowerId = roseId });

    public Task<Answer> FuseAsync(SignedIn user, int parent1, int parent2) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1015, deviceId = "device-1", parent1, parent2 });

    /// <summary>The app's request of a rose's certificate.</summary>
    public Task<Answer> CertificateAsync(SignedIn user, int roseId) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1032, deviceId = "device-1", flowerId = roseId });

    /// <summary>The app's request of what a fuse of two roses may bring.</summary>
    public Task<Answer> FusePreviewAsync(SignedIn user, int parent1, int parent2) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1051, deviceId = "device-1", parent1, parent2 });

    /// <summary>The app's request of a rose's family tree, <paramref name="depth"/> generations back (0: the server's default).</summary>
    public Task<Answer> LineageAsync(SignedIn user, int roseId, int depth = 0) =>
        GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 1052, deviceId = "device-1", flowerId = roseId, depth });

    /// <summary>Moves the clock and signs in again, as the app does once its token has expired.</summary>
    public async Task<SignedIn> AdvanceAsync(SignedIn user, TimeSpan by)
    {
        Clock.Advance(by);
        var renewed = await AutoActivateAsync(user.Phone, user.Credential);
        Assert.True(renewed.IsOk, renewed.ToString());
        return await ContinueAsync(user.Phone, renewed);
    }

    /// <summary>A copy of a rose of the same owner (a second sprouted rose to fuse with); returns its id.</summary>
    public async Task<int> CopyRoseAsync(int roseId)
    {
        var genes = string.Join(", ", Velloria.Server.Storage.RoseGeneColumns.Names);
        return (int)await Database.ScalarAsync($"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {genes}, feeding_continues, last_feeding_at, mating_cd, is_trading, created_at)
            SELECT owner_id, status, 0, 0, {genes}, feeding_continues, last_feeding_at, mating_cd, is_trading, created_at FROM roses WHERE id = @rose
            RETURNING id
            """, ("@rose", roseId));
    }

    /// <summary>Puts a rose of <paramref name="sender"/> on offer to <paramref name="receiverPhone"/>, as a give leaves it.</summary>
    public async Task OfferAsync(int roseId, string receiverPhone)
    {
        await Database.ScalarAsync("UPDATE roses SET status = 9 WHERE id = @rose RETURNING id", ("@rose", roseId));
        await Database.ScalarAsync("""
            INSERT INTO gifts (rose_id, sender_id, receiver_phone, message, sender_gps, sent_at)
            SELECT id, owner_id, @phone, '', '', created_at FROM roses WHERE id = @rose RETURNING id
            """, ("@rose", roseId), ("@phone", receiverPhone));
    }
}

/// <summary>Reading the account and rose members of answers.</summary>
internal static class AnswerRoses
{
    public static JsonElement Account(this Answer answer) => answer.Json.GetProperty("account");

    public static int FirstRoseId(this SignedIn user) => user.Account.GetProperty("roseList")[0].GetProperty("id").GetInt32();

    public static JsonElement Rose(this JsonElement account, int roseId) =>
        account.GetProperty("roseList").EnumerateArray().Single(r => r.GetProperty("id").GetInt32() == roseId);

    public static int Int(this JsonElement element, string member) => element.GetProperty(member).GetInt32();

    public static string Str(this JsonElement element, string member) => element.GetProperty(member).GetString()!;
}

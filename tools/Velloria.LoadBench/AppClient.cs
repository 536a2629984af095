/*
 * Plays one user against the bench server. SignInAsync gathers the phone, token, game address and
 * rose number step by step, and the game requests reuse them, so it must finish before
 * RoseInfoAsync or FeedAsync is called. The shared texts dictionary is filled by the server's
 * message callback in the same process, which is how the sign-in code gets here. All requests go
 * through PostAsync; the sign-in steps add ExpectOkAsync's check of the answer's result field.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velloria.LoadBench;

/// <summary>
/// One user of the app over HTTP: signs in as the app does (send_vcode, active_account with the
/// texted code, account_login, loginRequest at /game) and then sends game requests on one connection.
/// </summary>
internal sealed partial class AppClient(Uri server, ConcurrentDictionary<string, string> texts) : IDisposable
{
    /// <summary>
    /// With one connection allowed, overlapping calls would wait for each other instead of opening
    /// more.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server };
    private string phone = "";
    private string token = "";
    private string gameUrl = "";

    public int RoseId { get; private set; }

    public async Task SignInAsync(string phoneNumber)
    {
        phone = phoneNumber;
        await ExpectOkAsync("/account/vcode", new { phone, token = "", messageId = 1004, deviceId = "bench", country = "CN", sign = "" });
        // The indexer throws when no text is stored for this phone, so the text must have arrived
        // by the time the vcode request is answered.
        var code = CodeInText().Match(texts[phone]).Value;
        var activated = await ExpectOkAsync("/account/activate", new { phone, token = "", messageId = 1001, deviceId = "bench", code, country = "CN" });
        token = activated.GetProperty("token").GetString()!;
        var login = await ExpectOkAsync("/account/login", new { phone, token, messageId = 1014, deviceId = "bench", country = "CN" });
        // An absolute address from the server takes precedence over BaseAddress in later posts.
        gameUrl = login.GetProperty("serverList")[0].GetProperty("serverUrl").GetString()! + "/game";
        var game = await ExpectOkAsync(gameUrl, new { phone, token, messageId = 1014, deviceId = "bench" });
        RoseId = game.GetProperty("account").GetProperty("roseList")[0].GetProperty("id").GetInt32();
    }

    /// <summary>getRoseInfoRequest: a read.</summary>
    public Task<JsonElement> RoseInfoAsync() =>
        PostAsync(gameUrl, new { phone, token, messageId = 1007, deviceId = "bench", flowerId = RoseId });

    /// <summary>feedRoseRequest: a write transaction, committed the first time and rolled back (already fed today) after.</summary>
    public Task<JsonElement> FeedAsync() =>
        PostAsync(gameUrl, new { phone, token, messageId = 1002, deviceId = "bench", flowerId = RoseId });

    private async Task<JsonElement> ExpectOkAsync(string path, object request)
    {
        var answer = await PostAsync(path, request);
        if (answer.GetProperty("result").GetString() != "OK")
            throw new InvalidOperationException($"{path} refused: {answer}");
        return answer;
    }

    private async Task<JsonElement> PostAsync(string path, object request)
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", JsonSerializer.Serialize(request))]);
        using var response = await http.PostAsync(path, content);
        var body = await response.Content.ReadAsStringAsync();
        // LatencyProbe counts this exception as a failed request. A refusal sent with a success
        // status returns normally and is timed, as with a repeated feeding.
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {body}");
        // Clone detaches the element from the document's pooled memory, so callers can keep it.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Six digits standing alone: "code 123456." gives 123456, while a seven-digit number gives no
    /// match and so an empty code.
    /// </summary>
    [GeneratedRegex(@"\b\d{6}\b")]
    private static partial Regex CodeInText();
}

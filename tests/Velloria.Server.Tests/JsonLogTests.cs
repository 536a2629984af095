/*
 * Starts the server as a separate process with JSON logging at Trace, walks one phone number
 * through sign-in, play, code exchange, renewal and sign-out, then checks the captured output.
 * Each secret is added to a list as it comes up, and after the server has stopped every line is
 * parsed and searched for all of them. The replies are asserted along the way, so a step that
 * fails early cannot leave the log clean by doing nothing.
 */
using System.Text.Json;
using Velloria.Server.Operator;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The server program with --log-format json at its most talkative level, through a whole sign-in
/// and the game requests after it: every line it writes is one JSON object, and no line holds a
/// secret (the code, the token, the credentials, the exchange code, the keys, the database password).
/// </summary>
public sealed class JsonLogTests
{
    private const string WebhookToken = "relay-bearer-token-3f9a1c7e55d2";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_sign_in_logged_as_json_is_one_object_a_line_and_shows_no_secret(string provider)
    {
        // Disposal runs in reverse order, so the server ends before the relay and the database it
        // uses.
        await using var database = await TestDatabase.CreateAsync(provider);
        await using var relay = await WebhookReceiver.StartAsync();
        // The relay must already be listening, as its address is a start argument. Its token goes
        // through the environment instead, and must not show up in the log from there either.
        await using var server = await ServerProcess.StartAsync(database.ConnectionString,
            ["--log-format", "json", "--log-level", "Trace", "--sms-webhook", relay.Address.ToString()],
            new Dictionary<string, string> { ["VELLORIA_SMS_WEBHOOK_TOKEN"] = WebhookToken });
        using var http = new HttpClient { BaseAddress = server.Address };
        const string phone = "+8613800000071";
        var secrets = new List<string> { ServerHarness.CodeKey, WebhookToken };

        Assert.Equal("OK", await PostAsync(http, "account/vcode", new { phone, token = "", messageId = 1004, deviceId = "device-1", country = "CN" }, "result"));
        // The code is the fifth word of the text message, without its full stop: "a b c d 123456."
        // gives "123456".
        var code = relay.Received.Last().Body.GetProperty("text").GetString()!.Split(' ')[4].TrimEnd('.');
        secrets.Add(code);
        Assert.Equal("Wrong code. 4 tries left.", await PostAsync(http, "account/activate",
            new { phone, token = "", messageId = 1001, deviceId = "device-1", code = ServerHarness.OtherThan(code), country = "CN" }, "errMsg"));
        // A mistyped code counts as a secret as well. This relies on OtherThan giving the same
        // answer for the same code, so that the value searched for is the one sent.
        secrets.Add(ServerHarness.OtherThan(code));
        var activation = await PostAsync(http, "account/activate", new { phone, token = "", messageId = 1001, deviceId = "device-1", code, country = "CN" });
        var token = activation.GetProperty("token").GetString()!;
        var pw = activation.GetProperty("pw").GetString()!;
        secrets.AddRange([token, pw]);
        Assert.Equal("OK", await PostAsync(http, "account/login", new { phone, token, messageId = 1014, deviceId = "device-1", country = "CN" }, "result"));
        var game = await PostAsync(http, "game", new { phone, token, messageId = 1014, deviceId = "device-1" });
        var rose = game.GetProperty("account").GetProperty("roseList")[0].GetProperty("id").GetInt32();
        Assert.Equal("OK", await PostAsync(http, "game", new { phone, token, messageId = 1002, deviceId = "device-1", flowerId = rose }, "result"));

        var exchangeCode = await MakeExchangeCodeAsync(database);
        // The code is looked for with and without its dashes, since either form would give it
        // away.
        secrets.AddRange([exchangeCode, exchangeCode.Replace("-", "")]);
        Assert.Equal("OK", await PostAsync(http, "game", new { phone, token, messageId = 1016, deviceId = "device-1", code = exchangeCode }, "result"));
        // Activating with pw in place of a code returns a fresh token and pw, so both join the
        // list and the sign-out uses the new token.
        var renewed = await PostAsync(http, "account/activate", new { phone, token = "", messageId = 1001, deviceId = "device-1", country = "CN", pw });
        secrets.AddRange([renewed.GetProperty("token").GetString()!, renewed.GetProperty("pw").GetString()!]);
        Assert.Equal("OK", await PostAsync(http, "account/signout", new { phone, token = renewed.GetProperty("token").GetString(), messageId = 1031, deviceId = "device-1" }, "result"));
        // Stopping first lets the check cover the shutdown lines too.
        await server.StopAsync();

        var lines = server.Lines.ToList();
        // With no lines captured, the loop and the search for secrets would pass without checking
        // anything.
        Assert.True(lines.Count > 5, string.Join("\n", lines));
        foreach (var line in lines)
        {
            // Parse throws on plain text and on a second value after the first, so a line must
            // hold exactly one JSON value.
            using var entry = JsonDocument.Parse(line);
            var root = entry.RootElement;
            Assert.Equal(JsonValueKind.Object, root.ValueKind);
            foreach (var member in new[] { "Timestamp", "LogLevel", "Category", "Message" })
                Assert.True(root.TryGetProperty(member, out _), $"No {member} in {line}");
            Assert.EndsWith("Z", root.GetProperty("Timestamp").GetString());
        }
        Assert.Contains(lines, l => l.Contains("Now listening on"));
        if (provider == TestDatabase.Postgres)
            secrets.Add(new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString).Password!);
        foreach (var secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object request)
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", JsonSerializer.Serialize(request))]);
        using var answer = await http.PostAsync(path, content);
        // The status is not checked, so refusals such as the wrong code come back as JSON too and
        // callers judge the body. Clone gives the element a life apart from its document.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private static async Task<string> PostAsync(HttpClient http, string path, object request, string member) =>
        (await PostAsync(http, path, request)).GetProperty(member).GetString()!;

    // The operator command, with the server's key, as an operator would run it beside the server.
    private static async Task<string> MakeExchangeCodeAsync(TestDatabase database)
    {
        // The lookup stands in for the environment and knows only the code key. It has to be the
        // server's own key for the server to accept the code.
        var line = OperatorCommandLine.Parse(["codes", "add", "--water", "3", "--db", database.ConnectionString],
            name => name == "VELLORIA_CODE_KEY" ? ServerHarness.CodeKey : null)!;
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(0, await OperatorRunner.RunAsync(line, output, error));
        // The code follows the first ": " on the first output line, so "label: AB-CD" gives
        // "AB-CD"; Trim also drops a carriage return.
        return output.ToString().Split('\n')[0].Split(": ")[1].Trim();
    }
}

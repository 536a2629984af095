/*
 * Sends bodies, addresses and message numbers the server must refuse, and checks the status, the
 * exact text and that no inner detail leaks out. The table Unreadable is run against the addresses
 * in ProtocolPaths; the other tests cover size limits, a failure inside the server, a response
 * header and misplaced messages. Form builds the form bodies and AssertCleanRefusal holds the
 * checks shared by several tests. Tests start their own server, so one that drops a table does not
 * disturb the others.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// What reaches the server that is not a proper request: every such body gets a JSON refusal
/// with a fitting status, never an error page; proper requests at the wrong address are refused.
/// </summary>
public sealed class TransportTests
{
    private static readonly string[] ProtocolPaths = ["/account/vcode", "/account/activate", "/account/login", "/account/gameserver", "/game"];

    private static readonly (string Case, Func<HttpContent> Body, HttpStatusCode Status, string ErrMsg)[] Unreadable =
    [
        ("JSON body instead of a form", () => new StringContent("""{"phone":"+86"}""", Encoding.UTF8, "application/json"),
            HttpStatusCode.UnsupportedMediaType, "Send the request as the form field \"request\"."),
        ("no body at all", () => new ByteArrayContent([]), HttpStatusCode.UnsupportedMediaType, "Send the request as the form field \"request\"."),
        ("form without the field", () => Form(("other", "{}")), HttpStatusCode.BadRequest, "The form field \"request\" is missing."),
        ("empty field", () => Form(("request", "")), HttpStatusCode.BadRequest, "The form field \"request\" is missing."),
        ("field twice", () => Form(("request", "{}"), ("request", "{}")), HttpStatusCode.BadRequest, "The form holds the field \"request\" more than once."),
        ("cut-off JSON", () => Form(("request", """{"phone":"+86""")), HttpStatusCode.BadRequest, "The request is not valid JSON."),
        ("not JSON", () => Form(("request", "phone=+86")), HttpStatusCode.BadRequest, "The request is not valid JSON."),
        ("JSON array", () => Form(("request", "[1,2]")), HttpStatusCode.BadRequest, "The request must be a JSON object."),
        ("deep nesting", () => Form(("request", new string('[', 100) + new string(']', 100))), HttpStatusCode.BadRequest, "The request is not valid JSON."),
        ("number as text", () => Form(("request", """{"phone":"+86","messageId":"1004"}""")), HttpStatusCode.BadRequest, "The field messageId has the wrong type."),
        ("text as number", () => Form(("request", """{"phone":8613800000000,"messageId":1004}""")), HttpStatusCode.BadRequest, "The field phone has the wrong type."),
        ("fraction as number", () => Form(("request", """{"messageId":1004.5}""")), HttpStatusCode.BadRequest, "The field messageId has the wrong type."),
        ("member twice", () => Form(("request", """{"phone":"+8613800000005","messageId":1004,"phone":"+8613800000006"}""")), HttpStatusCode.BadRequest,
            "The request has the field phone more than once."),
        ("member twice, once escaped", () => Form(("request", """{"messageId":1004,"messageI\u0064":1001}""")), HttpStatusCode.BadRequest,
            "The request has the field messageId more than once."),
        ("nested member twice", () => Form(("request", """{"messageId":1004,"extra":[{"a":1,"a":2}]}""")), HttpStatusCode.BadRequest,
            "The request has the field extra.a more than once."),
        ("answer number past 32 bits", () => Form(("request", """{"messageId":2147482648}""")), HttpStatusCode.BadRequest, "The field messageId is out of range."),
        ("negative number", () => Form(("request", """{"messageId":-1}""")), HttpStatusCode.BadRequest, "The field messageId is out of range."),
        ("number past 64 bits", () => Form(("request", """{"messageId":123456789012345678901234567890}""")), HttpStatusCode.BadRequest, "The field messageId is out of range."),
    ];

    [Fact]
    public async Task Bodies_that_are_not_requests_get_a_JSON_refusal_on_every_address()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        foreach (var path in ProtocolPaths)
        {
            foreach (var (name, body, status, errMsg) in Unreadable)
            {
                // The body is sent even where the check below is skipped; only the comparison is
                // left out.
                var answer = await server.SendAsync(path, body());
                // add_game_server carries no fields of its own to check, so its type errors cannot arise.
                if (path == "/account/gameserver" && errMsg.EndsWith("has the wrong type.", StringComparison.Ordinal))
                    continue;
                Assert.True(answer.Status == status && answer.ErrMsg == errMsg, $"{path}, {name}: {answer}");
                AssertCleanRefusal(answer);
            }
        }
    }

    [Fact]
    public async Task Oversized_bodies_are_refused_with_and_without_a_declared_length()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // The phone alone has 20 * 1024 = 20480 digits, which takes the body past the limit.
        var big = "{\"phone\":\"" + new string('1', 20 * 1024) + "\"}";

        // Form content knows its length, so this request announces its size and can be refused
        // before the body is read.
        var declared = await server.SendAsync("/account/vcode", Form(("request", big)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, declared.Status);
        Assert.Equal("The request is too large.", declared.ErrMsg);
        AssertCleanRefusal(declared);

        using var message = new HttpRequestMessage(HttpMethod.Post, "/account/vcode") { Content = Form(("request", big)) };
        // Chunked transfer and the cleared Content-Length belong together: the server gets no size
        // in advance and can notice the excess only while reading.
        message.Headers.TransferEncodingChunked = true;
        message.Content.Headers.ContentLength = null;
        using var response = await server.Http.SendAsync(message);
        // The message had to be sent directly to control its headers, so the Answer is put
        // together by hand for the shared checks.
        var chunked = new Answer(response.StatusCode, response.Content.Headers.ContentType?.ToString() ?? "", await response.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.Status);
        Assert.Equal("The request is too large.", chunked.ErrMsg);
        AssertCleanRefusal(chunked);

        // Checked before the next line, which does send a code.
        Assert.Empty(server.Messages);
        Assert.True((await server.SendCodeAsync("+8613800000005")).IsOk, "the server goes on serving");
    }

    [Fact]
    public async Task A_failure_inside_the_server_answers_500_with_a_plain_JSON_refusal()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // Dropping a table behind the server's back makes its next query fail. The block closes
        // the connection before the request goes out, so it holds nothing open on the SQLite file.
        await using (var connection = new SqliteConnection(server.Database.ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new SqliteCommand("DROP TABLE verification_codes", connection);
            await command.ExecuteNonQueryAsync();
        }

        var answer = await server.SendCodeAsync("+8613800000005");

        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal("Something went wrong on the server. Please try again later.", answer.ErrMsg);
        AssertCleanRefusal(answer);
        // The cause must be in the log, because the answer gives only the general text.
        Assert.Contains(server.Log.Entries, entry => entry.Contains("no such table: verification_codes"));
    }

    [Fact]
    public async Task Every_answer_tells_browsers_not_to_guess_its_type()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // Sent as it stands this is a valid code request; the cases below send it elsewhere or
        // alter its text to get the other kinds of answer.
        const string sendCode = """{"phone":"+8613800000005","token":"","messageId":1004,"deviceId":"d","country":"CN","sign":""}""";
        (string Case, Func<Task<HttpResponseMessage>> Send)[] cases =
        [
            ("answer", () => server.Http.PostAsync("/account/vcode", Form(("request", sendCode)))),
            ("refusal of a rule", () => server.Http.PostAsync("/account/login", Form(("request", sendCode)))),
            ("refused text", () => server.Http.PostAsync("/account/vcode", Form(("request", sendCode.Replace("\"CN\"", "\"C\\u0000N\""))))),
            ("unreadable body", () => server.Http.PostAsync("/game", Form(("other", "{}")))),
            ("unknown address", () => server.Http.GetAsync("/nowhere")),
            ("wrong method", () => server.Http.GetAsync("/game")),
            ("page", () => server.Http.GetAsync("/help")),
            ("unknown product page", () => server.Http.GetAsync("/shop/nothing")),
            ("failure inside the server", async () =>
            {
                // This case has to stay last: the table is gone afterwards, and a code request can
                // only fail.
                await using (var connection = new SqliteConnection(server.Database.ConnectionString))
                {
                    await connection.OpenAsync();
                    await using var command = new SqliteCommand("DROP TABLE verification_codes", connection);
                    await command.ExecuteNonQueryAsync();
                }
                // The text "05" occurs once, at the end of the phone, so this asks for
                // +8613800000006, which has not been sent a code yet.
                return await server.Http.PostAsync("/account/vcode", Form(("request", sendCode.Replace("05", "06"))));
            }),
        ];

        var statuses = new List<int>();
        // The cases are functions, so they run here one after the other and not while the array is
        // built.
        foreach (var (name, send) in cases)
        {
            using var response = await send();
            statuses.Add((int)response.StatusCode);
            // Single throws if the header is there twice, so a value added by two places in the
            // server fails as well.
            Assert.True(response.Headers.TryGetValues("X-Content-Type-Options", out var values) && values.Single() == "nosniff", $"{name}: {response}");
        }
        // In the order of the cases. This shows that they reached the kind of answer they are
        // named for; a broken rule and a refused text both answer 200, an unreadable body 400.
        Assert.Equal([200, 200, 200, 400, 404, 405, 200, 404, 500], statuses);
    }

    /// <summary>
    /// The numbers 1001 and 1004 are valid at other account addresses and 0 at none of those
    /// tested, yet the refusal is the same.
    /// </summary>
    [Theory]
    [InlineData("/account/vcode", 1001)]
    [InlineData("/account/vcode", 0)]
    [InlineData("/account/activate", 1004)]
    [InlineData("/account/login", 1001)]
    public async Task A_request_at_an_address_of_another_message_is_refused(string path, int messageId)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // A code is included in the request for the other addresses too, so the number is what
        // decides the refusal.
        var answer = await server.PostAsync(path, new { phone = "+8613800000005", token = "", messageId, deviceId = "d", code = "123456", country = "CN" });
        Assert.Equal((HttpStatusCode.OK, "ERROR", "This request does not belong at this address."), (answer.Status, answer.Result, answer.ErrMsg));
        Assert.Empty(server.Messages);
    }

    /// <summary>
    /// The token was never issued. Numbers the game address knows get as far as the sign-in check,
    /// while the others are refused as unknown; 1004 is among these, since it belongs to an account
    /// address.
    /// </summary>
    [Theory]
    [InlineData(1002, "Please sign in again.")]
    [InlineData(1007, "Please sign in again.")]
    [InlineData(1008, "Please sign in again.")]
    [InlineData(1013, "Please sign in again.")]
    [InlineData(1015, "Please sign in again.")]
    [InlineData(1016, "Please sign in again.")]
    [InlineData(1019, "Please sign in again.")]
    [InlineData(1004, "Unknown message number.")]
    [InlineData(0, "Unknown message number.")]
    [InlineData(2147482647, "Unknown message number.")]
    public async Task Game_messages_without_a_handler_are_refused_with_their_number(int messageId, string errMsg)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var answer = await server.GameAsync(server.Server.GameServerUrl, new { phone = "+8613800000005", token = "t", messageId, deviceId = "d", flowerId = 1 });
        Assert.Equal(("ERROR", errMsg), (answer.Result, answer.ErrMsg));
        // The answer number is the request number plus 1000, except that 0 stays 0. The largest
        // case just fits: 2147482647 + 1000 = 2147483647, the highest int.
        Assert.Equal(messageId == 0 ? 0 : messageId + 1000, answer.Json.GetProperty("messageID").GetInt32());
    }

    /// <summary>
    /// The same address and number serve both ways to activate, so the presence of code or pw tells
    /// them apart; having both or neither is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"phone":"+8613800000005","token":"","messageId":1001,"deviceId":"d","code":"123456","country":"CN","pw":"x"}""", "The request has both a code and a credential.")]
    [InlineData("""{"phone":"+8613800000005","token":"","messageId":1001,"deviceId":"d","country":"CN"}""", "The request has neither a code nor a credential.")]
    public async Task An_activation_is_either_by_code_or_by_credential(string request, string errMsg)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var answer = await server.PostFormAsync("/account/activate", request);
        Assert.Equal(("ERROR", errMsg), (answer.Result, answer.ErrMsg));
    }

    [Fact]
    public async Task Game_servers_cannot_be_registered()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // The request carries no phone, token or message number, and the refusal still comes with
        // status 200.
        var answer = await server.PostAsync("/account/gameserver", new { country = "CN", name = "x", game_server = "http://127.0.0.1:1" });
        Assert.Equal((HttpStatusCode.OK, "ERROR", "Game servers cannot be registered through the app."), (answer.Status, answer.Result, answer.ErrMsg));
    }

    /// <summary>
    /// Takes a list of pairs instead of a dictionary, so that the same field can be sent twice.
    /// </summary>
    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    /// <summary>
    /// Checks that a refusal is JSON and shows no trace of an exception. The text " at " opens the
    /// lines of a .NET stack trace, so this cannot be used for a refusal that contains the word
    /// itself, such as "This request does not belong at this address."
    /// </summary>
    private static void AssertCleanRefusal(Answer answer)
    {
        // Only the start is compared, since a charset may follow.
        Assert.StartsWith("application/json", answer.ContentType);
        Assert.Equal("ERROR", answer.Result);
        Assert.DoesNotContain("Exception", answer.Body);
        Assert.DoesNotContain(" at ", answer.Body);
    }
}

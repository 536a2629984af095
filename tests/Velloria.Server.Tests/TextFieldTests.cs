/*
 * Sends requests with a character the server refuses in a text value or a member name, and checks
 * the refusal text and that the database stays as it was. The first test takes a table of valid
 * requests, spoils one text field at a time through With, and compares the CountsAsync summary
 * from before and after. It then sends the same requests unspoiled, which must come last because
 * those may change rows. The second test writes its JSON by hand, since With replaces only the
 * values of top-level members. Both tests run against a server of their own on SQLite and on
 * PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// Texts the databases cannot store (control characters, lone surrogates; PostgreSQL refuses a NUL
/// outright) are refused by the transport in every field of every request the app sends, as a
/// message the app shows, on both databases, and nothing of such a request is stored.
/// </summary>
public sealed class TextFieldTests
{
    private const string User = "+8613800000601";
    /// <summary>
    /// Is sent a code but never activated before the counts, so the requests for a new code and for
    /// an activation by code have a phone to work with.
    /// </summary>
    private const string Newcomer = "+8613800000602";
    private const string Friend = "+8613800000603";

    // Stands for the text under test in a request; replaced by "a", the JSON text of the bad character, "b".
    private const string Mark = "@TEXT@";

    // The bad characters as they appear in the JSON text: escaped, and U+0085 also as it is.
    private static readonly (string Name, string Json)[] BadCharacters =
    [
        ("NUL", "\\u0000"), ("U+0001", "\\u0001"), ("line break", "\\n"), ("DEL", "\\u007f"),
        ("U+0085 unescaped", "\u0085"), ("lone high surrogate", "\\ud800"), ("lone low surrogate", "\\udc00"),
    ];

    /// <summary>
    /// The names go straight into the SQL text of CountsAsync, so they must exist under the same
    /// spelling on both databases. A table left out of this list is not checked for stray rows.
    /// </summary>
    private static readonly string[] Tables =
        ["accounts", "sessions", "device_credentials", "verification_codes", "gifts", "feedings", "exchange_failures", "exchange_redemptions", "rose_history"];

    [Theory, OnSqlite, OnPostgres]
    public async Task A_text_that_cannot_be_stored_is_refused_in_every_field_and_nothing_is_stored(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(User);
        Assert.True((await server.SendCodeAsync(Newcomer)).IsOk);
        // The real code keeps the activation request valid, so that only the spoiled character can
        // be the reason for its refusal.
        var code = server.LastCodeFor(Newcomer);
        var roseId = user.FirstRoseId();
        var game = user.GameServerUrl + "/game";

        // Each request as the app sends it, valid as it stands; each of its texts in turn gets a bad character.
        (string Message, string Path, int MessageId, Dictionary<string, object> Request)[] requests =
        [
            ("send_vcode", "/account/vcode", 1004, new Dictionary<string, object> { ["phone"] = Newcomer, ["token"] = "", ["messageId"] = 1004, ["deviceId"] = "device-2", ["country"] = "CN", ["sign"] = "" }),
            ("active_account", "/account/activate", 1001, new Dictionary<string, object> { ["phone"] = Newcomer, ["token"] = "", ["messageId"] = 1001, ["deviceId"] = "device-2", ["code"] = code, ["country"] = "CN" }),
            ("auto_active_account", "/account/activate", 1001, new Dictionary<string, object> { ["phone"] = User, ["token"] = "", ["messageId"] = 1001, ["deviceId"] = "device-1", ["country"] = "CN", ["pw"] = user.Credential }),
            ("account_login", "/account/login", 1014, new Dictionary<string, object> { ["phone"] = User, ["token"] = user.Token, ["messageId"] = 1014, ["deviceId"] = "device-1", ["country"] = "CN" }),
            ("loginRequest", game, 1014, new Dictionary<string, object> { ["phone"] = User, ["token"] = user.Token, ["messageId"] = 1014, ["deviceId"] = "device-1" }),
            ("sendRoseRequest", game, 1013, new Dictionary<string, object> { ["phone"] = User, ["token"] = user.Token, ["messageId"] = 1013, ["deviceId"] = "device-1", ["to"] = Friend, ["roseId"] = roseId, ["address"] = "Shanghai", ["message"] = "for you" }),
            ("exchangeRequest", game, 1016, new Dictionary<string, object> { ["phone"] = User, ["token"] = user.Token, ["messageId"] = 1016, ["deviceId"] = "device-1", ["code"] = "7KQ2-MX9D-4HTV-A0PE" }),
        ];
        // Taken after the sign-in and the newcomer's code, because both leave rows behind that
        // would otherwise look like the work of a refused request.
        var before = await CountsAsync(server);

        foreach (var (message, path, messageId, fields) in requests)
        {
            // Only text values are spoiled; messageId is a number and is skipped. Empty texts
            // count too, so a token of "" is sent as "a", the bad character, "b".
            foreach (var field in fields.Where(f => f.Value is string).Select(f => f.Key))
            {
                foreach (var (name, json) in BadCharacters)
                {
                    // The character stands between two letters, so a server that merely trims the
                    // ends of a text would still meet it.
                    var answer = await server.PostFormAsync(path, With(fields, field, "a" + json + "b"));
                    // The answer has to repeat the phone of the request, except when the phone is
                    // itself the spoiled field; then its echo is left unchecked.
                    var echoed = field == "phone" || answer.Text("phone") == (string)fields["phone"];
                    // A refused text still answers 200 with the result ERROR, and the answer
                    // number is the request number plus 1000: 1004 comes back as 2004. The loop
                    // variables go into the failure message, as one assertion serves many
                    // combinations.
                    Assert.True(answer.Status == HttpStatusCode.OK && answer.Result == "ERROR"
                        && answer.ErrMsg == $"The field {field} contains a character that cannot be sent (a line break or another control character)."
                        && answer.Json.GetProperty("messageID").GetInt32() == messageId + 1000 && echoed,
                        $"{message}, {field}, {name}: {answer}");
                }
            }
        }

        // The summaries are plain strings, so a difference shows up in the test output with the
        // name of the table or sum that moved.
        Assert.Equal(before, await CountsAsync(server));
        // A refused character is an expected answer and must not be logged as a server error.
        Assert.DoesNotContain(server.Log.Entries, entry => entry.StartsWith("Error", StringComparison.Ordinal));
        // The same requests with plain texts pass the transport: the refusals were the characters'.
        foreach (var (message, path, _, request) in requests)
        {
            // A request may still be refused by a later rule here, such as the one-minute wait for
            // a new code, so only the wording of the character refusal is ruled out.
            var answer = await server.PostFormAsync(path, JsonSerializer.Serialize(request));
            Assert.True(answer.Status == HttpStatusCode.OK && !answer.ErrMsg.Contains("cannot be sent"), $"{message}: {answer}");
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Member_names_and_nested_texts_are_held_to_the_same_rule(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        const string start = """{"phone":"+8613800000602","deviceId":"d","country":"CN","messageId":1004""";
        // The refusal does not repeat the offending name, unlike the one for values, which gives
        // the path of the field, as in extra.note.
        const string nameRefusal = "The request has a field name that contains a character that cannot be sent (a line break or another control character).";
        (string Request, string ErrMsg)[] cases =
        [
            (start + ""","a\u0000b":"x"}""", nameRefusal),
            (start + ""","\u0085":1}""", nameRefusal),
            (start + ""","\ud800":null}""", nameRefusal),
            (start + ""","extra":{"note":["ok","a\u001fb"]}}""", "The field extra.note contains a character that cannot be sent (a line break or another control character)."),
        ];

        foreach (var (request, errMsg) in cases)
        {
            var answer = await server.PostFormAsync("/account/vcode", request);
            // The phone is a sound member that precedes the spoiled one, so it must still be
            // echoed.
            Assert.True((answer.Status, answer.Result, answer.ErrMsg, answer.Text("phone")) == (HttpStatusCode.OK, "ERROR", errMsg, "+8613800000602"), $"{request}: {answer}");
        }
        // Neither a text message nor a stored code may result, although the members before the bad
        // one form an almost complete code request.
        Assert.Empty(server.Messages);
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM verification_codes"));
    }

    private static string With(Dictionary<string, object> fields, string field, string jsonText)
    {
        // Works on a copy, because the same dictionary is used for the next field and again for
        // the unspoiled request at the end.
        var copy = new Dictionary<string, object>(fields) { [field] = Mark };
        // The mark must consist of characters the serializer leaves alone; with a plus sign or an
        // angle bracket in it, the default escaping would change it and Replace would find
        // nothing.
        return JsonSerializer.Serialize(copy).Replace(Mark, jsonText);
    }

    /// <summary>
    /// Builds one line such as "accounts 1, sessions 1, ..." from the row counts, plus two sums for
    /// changes that add no row.
    /// </summary>
    private static async Task<string> CountsAsync(ServerHarness server)
    {
        var counts = new List<string>();
        foreach (var table in Tables)
            counts.Add($"{table} {await server.Database.ScalarAsync($"SELECT COUNT(*) FROM {table}")}");
        // Feeding or exchanging could alter the water of an existing account without changing a
        // row count.
        counts.Add($"water {await server.Database.ScalarAsync("SELECT SUM(water_num) FROM accounts")}");
        // SUM over no rows is NULL in SQL, hence the COALESCE to 0. The sum catches a refused
        // activation that still used up a try.
        counts.Add($"codes tried {await server.Database.ScalarAsync("SELECT COALESCE(SUM(failed_attempts), 0) FROM verification_codes")}");
        return string.Join(", ", counts);
    }
}

using System.Text.Json;
using Velloria.ServerBench.Baselines;

// The programs the server's throughput is measured against, each as small as a plain app would write it:
//   hello  --urls URL [--answer-bytes N]
//                                  reads the form field "request", parses its JSON and answers a small JSON object
//                                  (with N, one padded to about N bytes, to set an answer of that size against)
//   insert --urls URL --db FILE [--synchronous NORMAL|FULL]
//                                  the same, plus one INSERT into a SQLite file per request (synchronous=NORMAL
//                                  unless told otherwise)
// Both take the server's own request form (request=<urlencoded JSON>) at /game, as the game server does.
if (args.Length < 1 || args[0] is not ("hello" or "insert"))
{
    Console.Error.WriteLine("usage: hello|insert --urls http://127.0.0.1:PORT [--answer-bytes N] [--db FILE] [--synchronous NORMAL|FULL]");
    return 2;
}
var kind = args[0];
string? urls = null, database = null;
var synchronous = "NORMAL";
var answerBytes = 0;
for (var i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--urls": urls = args[i + 1]; break;
        case "--db": database = args[i + 1]; break;
        case "--answer-bytes" when int.TryParse(args[i + 1], out var bytes) && bytes >= 0: answerBytes = bytes; break;
        case "--synchronous" when args[i + 1] is "NORMAL" or "FULL": synchronous = args[i + 1]; break;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}
if (urls is null || (kind == "insert" && database is null))
{
    Console.Error.WriteLine("--urls is needed, and --db for insert");
    return 2;
}

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.SetMinimumLevel(LogLevel.Warning);
builder.WebHost.UseUrls(urls);
var app = builder.Build();
var hits = kind == "insert" ? HitLog.Create(database!, synchronous) : null;
// The small answer is about 80 bytes besides the phone; the padding makes up the rest.
var padding = answerBytes > 100 ? new string('x', answerBytes - 100) : null;

app.MapPost("/game", async (HttpContext context) =>
{
    var form = await context.Request.ReadFormAsync(context.RequestAborted);
    var text = form["request"].ToString();
    string phone;
    int messageId;
    using (var request = JsonDocument.Parse(text))
    {
        var root = request.RootElement;
        phone = root.TryGetProperty("phone", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
        messageId = root.TryGetProperty("messageId", out var m) && m.ValueKind == JsonValueKind.Number ? m.GetInt32() : 0;
    }
    if (hits is not null)
        await hits.AddAsync(phone, messageId, context.RequestAborted);

    context.Response.ContentType = "application/json; charset=utf-8";
    await using var json = new Utf8JsonWriter(context.Response.Body);
    json.WriteStartObject();
    json.WriteString("phone", phone);
    json.WriteNumber("messageID", messageId + 1000);
    json.WriteString("result", "OK");
    json.WriteString("errMsg", "success");
    if (padding is not null)
        json.WriteString("padding", padding);
    json.WriteEndObject();
    await json.FlushAsync(context.RequestAborted);
});

await app.RunAsync();
return 0;

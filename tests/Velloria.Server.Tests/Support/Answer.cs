using System.Net;
using System.Text.Json;

namespace Velloria.Server.Tests.Support;

/// <summary>One HTTP answer of the server: status, raw body and its JSON.</summary>
internal sealed record Answer(HttpStatusCode Status, string ContentType, string Body)
{
    public JsonElement Json { get; } = JsonDocument.Parse(Body).RootElement.Clone();

    public string Result => Text("result");

    public string ErrMsg => Text("errMsg");

    public bool IsOk => Status == HttpStatusCode.OK && Result == "OK";

    public string Text(string member) => Json.GetProperty(member).GetString()!;

    public override string ToString() => $"{(int)Status} {Body}";
}

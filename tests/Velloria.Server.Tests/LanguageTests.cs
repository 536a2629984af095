/*
 * Sends requests to a running server with different language choices and checks the language of
 * what comes back, for refusals of the code endpoint and for HTML pages. Each test starts its own
 * server on SQLite, so no state passes from one to another. The refusal tests go through Refusal,
 * which posts the form and picks out the result and the message; the page tests read the HTML
 * directly.
 */
using System.Text.Json;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The server answers people in the language their request asks for, English by default.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// The empty phone is what gets refused, so only the header varies. With "fr, zh;q=0.5" the
    /// preferred French gives way to the lower-ranked Chinese; "de" alone, or no header, ends in
    /// English.
    /// </summary>
    [Theory]
    [InlineData(null, "Please enter your phone number.")]
    [InlineData("zh-CN", "请输入手机号码。")]
    [InlineData("fr, zh;q=0.5", "请输入手机号码。")]
    [InlineData("de", "Please enter your phone number.")]
    public async Task A_refusal_is_written_in_the_language_asked_for(string? language, string expected)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var answer = await Refusal(server, language, new { phone = "", token = "", messageId = 1004, deviceId = "device-1", country = "CN", sign = "" });
        Assert.Equal(("ERROR", expected), answer);
    }

    [Fact]
    public async Task A_refusal_with_a_wait_has_its_wait_in_Chinese_too()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // The first code must go out, because it is what makes the next request for the same phone
        // come too early.
        Assert.Equal("OK", Json((await server.SendCodeAsync("+8613800000007")).Body).GetProperty("result").GetString());
        var (_, message) = await Refusal(server, "zh-CN", new { phone = "+8613800000007", token = "", messageId = 1004, deviceId = "device-1", country = "CN", sign = "" });
        Assert.Matches(@"^请等待\d+(秒|分钟)后再获取新的验证码。$", message);
    }

    [Theory]
    [InlineData("/agreement?lang=zh-CN", "用户协议")]
    [InlineData("/help?lang=zh-CN", "如何登录？")]
    [InlineData("/shop/velloria.liquid.spring?lang=zh-CN", "标价 9.9 ZOL")]
    public async Task Pages_are_in_Chinese_when_asked(string path, string expected)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var html = await server.Http.GetStringAsync(path);
        Assert.Contains("<html lang=\"zh-CN\">", html);
        Assert.Contains(expected, html);
    }

    [Fact]
    public async Task A_browser_asking_for_Chinese_gets_the_page_in_Chinese()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/help");
        request.Headers.AcceptLanguage.ParseAdd("zh-CN,zh;q=0.9");
        using var response = await server.Http.SendAsync(request);
        Assert.Contains("帮助", await response.Content.ReadAsStringAsync());
        // Vary tells caches to keep the answers for different languages apart.
        Assert.Contains("Accept-Language", response.Headers.Vary);
    }

    /// <summary>
    /// A null language sends no header at all, which is not the same as an empty one. The header is
    /// added without validation, so the server gets the text as the test wrote it.
    /// </summary>
    private static async Task<(string? Result, string? Message)> Refusal(ServerHarness server, string? language, object body)
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", JsonSerializer.Serialize(body))]);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/account/vcode") { Content = content };
        if (language is not null) request.Headers.TryAddWithoutValidation("Accept-Language", language);
        using var response = await server.Http.SendAsync(request);
        var json = Json(await response.Content.ReadAsStringAsync());
        return (json.GetProperty("result").GetString(), json.GetProperty("errMsg").GetString());
    }

    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}

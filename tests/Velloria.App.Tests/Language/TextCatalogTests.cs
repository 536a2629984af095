using System.Globalization;
using Velloria.Localization;

namespace Velloria.App.Tests.Language;

public class TextCatalogTests
{
    private static readonly TextCatalog Catalog = new("zh-CN", new Dictionary<string, string>
    {
        ["Sign in"] = "登录",
        ["Rose #{0} to {1}"] = "送给 {1} 的玫瑰 #{0}",
        ["{0} to {1}"] = "{0} 到 {1}",
        ["Back in {0}"] = "{0}后回来",
        ["{0} h {1} min"] = "{0}小时{1}分钟",
        ["{0} min"] = "{0}分钟",
        ["{0} and {0}"] = "{0} 与 {0}",
        ["{0}"] = "everything",
    });

    [Theory]
    [InlineData("Sign in", "登录")] // a whole text
    [InlineData("Rose #12 to 138****0001", "送给 138****0001 的玫瑰 #12")] // a format, its placeholders moved
    [InlineData("Back in 23 h 59 min", "23小时59分钟后回来")] // a format whose part is a format in turn
    [InlineData("Back in 7 min", "7分钟后回来")]
    [InlineData("a to b", "a 到 b")] // the shorter format when the longer does not match
    [InlineData("x and x", "x 与 x")] // a placeholder used twice stands for one text
    [InlineData("x and y", "x and y")]
    [InlineData("Gardener 0003", "Gardener 0003")] // no entry: as it is (a bare "{0}" matches nothing)
    [InlineData("", "")]
    public void Texts_are_translated_whole_or_by_their_format(string english, string expected) =>
        Assert.Equal(expected, Catalog.Translate(english));

    [Fact]
    public void English_translates_nothing_and_a_text_is_remembered_by_value()
    {
        Assert.Equal("Sign in", TextCatalog.None.Translate("Sign in"));
        var first = Catalog.Translate(string.Concat("Back in ", "5 min"));
        Assert.Same(first, Catalog.Translate(string.Concat("Back in 5", " min")));
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "", "zh-CN")]
    [InlineData("en_US.UTF-8", null, "zh_CN.UTF-8", "", "en")] // LC_ALL first
    [InlineData(null, "zh_TW", "en_GB", "", "zh-CN")] // LC_MESSAGES before LANG, any Chinese
    [InlineData(null, null, "C.UTF-8", "zh-Hans", "zh-CN")] // "C" says nothing: the culture decides
    [InlineData(null, null, null, "de-DE", "en")]
    [InlineData(null, null, "zhx_QQ", "", "en")]
    public void The_system_language_comes_from_the_locale_variables_then_the_culture(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageTags.FromSystem(v => env.GetValueOrDefault(v), CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData(null, "en")]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("fr-FR, zh;q=0.8, en;q=0.5", "zh-CN")]
    [InlineData("en;q=0.9, zh-CN;q=0.4", "en")]
    [InlineData("zh-CN;q=0, en", "en")]
    [InlineData("de", "en")]
    public void A_request_asks_for_the_supported_language_it_weighs_highest(string? header, string expected) =>
        Assert.Equal(expected, LanguageTags.FromAcceptLanguage(header));
}

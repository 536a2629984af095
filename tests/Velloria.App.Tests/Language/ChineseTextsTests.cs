/*
 * Checks the Chinese texts on two levels. The file tests load the language tables and screen
 * templates from the test output, and the server's texts from the repository, and look each text
 * up through a TextCatalog or compare its placeholders. The screen tests boot the app with a
 * language already stored in its settings and read the ShownText of labels. IsKeptAsIs serves both
 * levels, deciding whether a text has any English left that needs translating. Offenders are
 * gathered in a collection that must be empty, so one run names them all.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Ui;
using Velloria.Localization;

namespace Velloria.App.Tests.Language;

/// <summary>
/// The app in Chinese: every text it has is in the translation table, every screen shows no English left
/// untranslated, and switching the language in the user centre shows at once on the open screen.
/// </summary>
public partial class ChineseTextsTests
{
    // Rows of the language table that are data rather than text: the country, the calling code, two web addresses.
    private static readonly int[] DataRows = [13, 18, 65, 66];

    // What stays as it is in every language: the name, the currency, the AR letters, addresses, numbers and ids.
    [GeneratedRegex(@"Velloria|ZOL|\bAR\b|\bID\b|support@velloria\.example|https?://\S+|\bVL\d+|#\d+|\*\d+|\+\d+|\d+")]
    private static partial Regex KeptAsIs();

    /// <summary>
    /// Two letters in a row make a word, so a lone letter left between numbers or signs isn't
    /// reported.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex EnglishWord();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    private static string Resources => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    private static XDocument Table(string name) => XDocument.Load(Path.Combine(Resources, "Config", "Table", name + ".xml"));

    [Fact]
    public void Every_text_of_the_language_table_and_of_the_screens_has_its_Chinese_translation()
    {
        // ToDictionary throws on a repeated ID and the cast throws on a missing one, so a
        // malformed English table fails here, before any comparison.
        var english = Table("LanguageStringTable").Descendants("ConfigItem")
            .ToDictionary(e => (int)e.Attribute("ID")!, e => (string)e.Attribute("Content")!);
        var rows = Table("LanguageStringTable.zh-CN").Descendants("ConfigItem").ToList();
        // The lookup gives the reader the English text behind an ID, since a row of the Chinese
        // table can name its source by number.
        var catalog = new TextCatalog(LanguageTags.Chinese, CatalogFile.Read(File.ReadAllText(Path.Combine(Resources, "Config", "Table", "LanguageStringTable.zh-CN.xml")), english.GetValueOrDefault));

        // Rows without an ID are left out because the cast to int would throw on them; they still
        // reach the catalog through the file read above.
        var translatedIds = rows.Where(r => r.Attribute("ID") is not null).Select(r => (int)r.Attribute("ID")!).ToHashSet();
        var missingIds = english.Keys.Except(DataRows).Where(id => !translatedIds.Contains(id)).Select(id => $"{id} \"{english[id]}\"");
        var strayIds = translatedIds.Where(id => !english.ContainsKey(id)).Select(id => $"{id} (no such English row)");
        // Translate returns a text unchanged when it has no entry, so equality means untranslated.
        // A caption whose translation equals its English would be reported too, unless IsKeptAsIs
        // accepts it.
        var captions = TemplateCaptions().Where(c => !IsKeptAsIs(c) && catalog.Translate(c) == c).Select(c => $"caption \"{c}\"");

        Assert.Empty(missingIds.Concat(strayIds).Concat(captions));
    }

    [Fact]
    public void A_translation_keeps_the_placeholders_of_its_English_text()
    {
        var english = Table("LanguageStringTable").Descendants("ConfigItem")
            .ToDictionary(e => (int)e.Attribute("ID")!, e => (string)e.Attribute("Content")!);
        var files = new[]
        {
            Path.Combine(Resources, "Config", "Table", "LanguageStringTable.zh-CN.xml"),
            Path.Combine(RepositoryRoot(), "src", "Velloria.Server", "Texts", "ServerTexts.zh-CN.xml"),
        };
        var wrong = new List<string>();
        foreach (var file in files)
            foreach (var (source, target) in CatalogFile.Read(File.ReadAllText(file), english.GetValueOrDefault))
            {
                // Sorting and Distinct let a translation move or repeat a placeholder, but not
                // drop or add one. "Rose #{0} to {1}" and "送给 {1} 的玫瑰 #{0}" both give {0}, {1};
                // without the {1} the pair would be listed.
                var a = Placeholder().Matches(source).Select(m => m.Value).Distinct().Order();
                var b = Placeholder().Matches(target).Select(m => m.Value).Distinct().Order();
                if (!a.SequenceEqual(b)) wrong.Add($"{Path.GetFileName(file)}: \"{source}\" → \"{target}\"");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_screen_in_Chinese_shows_no_English_text()
    {
        // The setting is written before boot so that the app starts in Chinese and no screen has
        // to be switched; the check of Current below confirms it was taken up.
        using var app = new BootedApp(debugLog: false, beforeBoot: e => e.Context.Settings.SetString(AppLanguage.SettingKey, LanguageTags.Chinese));
        var engine = app.Engine;
        engine.Host.Step(5);
        Assert.Equal(LanguageTags.Chinese, app.Session.Language.Current);
        var english = new SortedSet<string>(StringComparer.Ordinal);
        // The loop counts through the ids from UI_Main to UI_AR, so a screen numbered outside that
        // range isn't visited, and a gap without a logic would fail on the null.
        for (var id = UIIdentifyDefine.UI_Main; id <= UIIdentifyDefine.UI_AR; id++)
        {
            var logic = UIBehaviourDefine.GetUILogicInstance(id)!;
            logic.ShowUI();
            engine.Host.Step(3);
            // Labels with Localize off show data such as typed text, so English in them is no
            // fault. The others are judged by ShownText, what is really displayed.
            foreach (var label in logic.uiObject!.GetComponentsInChildren<UiLabel>())
                if (label.Localize && !IsKeptAsIs(label.ShownText))
                    english.Add($"{logic.uiObject.Name}/{label.GameObject.Name}: \"{label.ShownText}\"");
            logic.CloseUI();
            engine.Host.Step();
        }
        Assert.Empty(english);
    }

    [Fact]
    public void Switching_the_language_in_the_user_centre_shows_at_once_and_is_kept()
    {
        using var app = new BootedApp(debugLog: false, beforeBoot: e => e.Context.Settings.SetString(AppLanguage.SettingKey, LanguageTags.English));
        app.Engine.Host.Step(5);
        var logic = BootedApp.Logic<UserCenterUILogic>();
        logic.ShowUI();
        app.Engine.Host.Step();
        // Both labels are fetched once and kept through the switches, so the checks prove that the
        // open screen itself changes, without being reopened. The button names the language it
        // would switch to.
        var title = logic.uiObject!.GetComponentsInChildren<UiLabel>().First(l => l.GameObject.Name == "Title");
        var button = logic.uiObject.GetComponent<UserCenterUI>()!.LanguageName!;
        Assert.Equal(("Me", "中文"), (title.ShownText, button.ShownText));

        app.Ui.Click("LanguageButton");
        app.Engine.Host.Step();
        Assert.Equal(("我的", "English"), (title.ShownText, button.ShownText));
        Assert.Equal(LanguageTags.Chinese, app.Engine.Context.Settings.GetString(AppLanguage.SettingKey));

        app.Ui.Click("LanguageButton");
        app.Engine.Host.Step();
        Assert.Equal("Me", title.ShownText);
    }

    [Fact]
    public void What_people_type_is_never_translated()
    {
        using var app = new BootedApp(debugLog: false, beforeBoot: e => e.Context.Settings.SetString(AppLanguage.SettingKey, LanguageTags.Chinese));
        app.Engine.Host.Step(5);
        BootedApp.Logic<ExchangeUILogic>().ShowUI();
        app.Engine.Host.Step();
        app.Ui.Type("InputNumber", "OK");
        app.Engine.Host.Step();
        // Only labels under the input field are read, so a translated OK button elsewhere on the
        // popup can't disturb the result.
        var shown = app.Ui.Object("InputNumber").GetComponentsInChildren<UiLabel>().Select(l => l.ShownText).ToList();
        Assert.Contains("OK", shown);
        Assert.DoesNotContain("确定", shown);
    }

    /// <summary>
    /// Kept parts become a space rather than nothing, so the letters around them can't join into a
    /// false word. "VL00000001" leaves no word and is kept; "Gen 2" leaves "Gen" and needs a
    /// translation.
    /// </summary>
    private static bool IsKeptAsIs(string text) => !EnglishWord().IsMatch(KeptAsIs().Replace(text, " "));

    // The literal captions of the shipped templates: the texts of their labels and of their copies' "with".
    private static IEnumerable<string> TemplateCaptions()
    {
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Text", "title", "placeholder" };
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources, "UI"), "*.template.json", SearchOption.AllDirectories))
        {
            // The templates may hold comments and trailing commas, which JsonDocument rejects by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement, null);
        }
        return found;

        // Walks the tree depth first, carrying the name of the property a value sits under.
        // Elements of an array inherit the array's name, so strings listed under "title" count as
        // captions. An object with Localize set to false ends the walk there, its children
        // included.
        void Walk(JsonElement e, string? key)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // A label that shows what people wrote has no caption to translate.
                    if (e.TryGetProperty("Localize", out var localize) && localize.ValueKind == JsonValueKind.False) return;
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, p.Name);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item, key);
                    break;
                case JsonValueKind.String when key is not null && keys.Contains(key):
                    var text = e.GetString()!;
                    // Parameter declarations ("Caption:UiLabel.Text") are not captions.
                    if (text.Length > 0 && !Regex.IsMatch(text, @"^[\w/]+:Ui\w+\.\w+$")) found.Add(text);
                    break;
            }
        }
    }

    /// <summary>
    /// Climbs from the test output to the folder holding Velloria.slnx, because the server's texts
    /// are read from the source tree. Past the root of the drive dir is null, and it throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}

using System.Xml.Linq;
using Velloria.Localization;

namespace Velloria.App.Tests.Language;

/// <summary>
/// The fuse preview's lines are built from nested formats (a line with its mutation, each parent's share and variant):
/// in Chinese each must be read back whole, variants named in several words included, so that nothing English is left.
/// </summary>
public class FusePreviewChineseTests
{
    private static string Table => Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Config", "Table");

    [Theory]
    [InlineData("50% Peony pink · 50% Moonlight white; 5% mutation", "50% 牡丹粉 · 50% 月光白；5% 变异")]
    [InlineData("50% Open heart · 50% Cupped; 52.5% mutation", "50% 开心 · 50% 杯状；52.5% 变异")]
    [InlineData("Golden pollen, certain; 5% mutation", "金色花粉，确定；5% 变异")]
    [InlineData("Variant 1, certain", "变体 1，确定")]
    [InlineData("Gen 2", "第 2 代")]
    public void A_preview_line_reads_whole_in_Chinese(string english, string chinese)
    {
        var rows = XDocument.Load(Path.Combine(Table, "LanguageStringTable.xml")).Descendants("ConfigItem")
            .ToDictionary(e => (int)e.Attribute("ID")!, e => (string)e.Attribute("Content")!);
        var catalog = new TextCatalog(LanguageTags.Chinese,
            CatalogFile.Read(File.ReadAllText(Path.Combine(Table, "LanguageStringTable.zh-CN.xml")), rows.GetValueOrDefault));

        Assert.Equal(chinese, catalog.Translate(english));
    }
}

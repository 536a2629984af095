namespace Velloria.Server.Tables;

/// <summary>The help questions of the app's question table, in table order.</summary>
internal sealed class HelpCatalogue(IReadOnlyList<HelpQuestion> questions)
{
    public IReadOnlyList<HelpQuestion> Questions { get; } = questions;

    /// <summary>Reads the table; a missing file gives no questions.</summary>
    public static HelpCatalogue Load(string path) =>
        File.Exists(path)
            ? new HelpCatalogue(ConfigTableReader.ReadRows(path)
                .Select(row => new HelpQuestion(ConfigTableReader.Text(row, "Title"), ConfigTableReader.Text(row, "Content")))
                .ToList())
            : new HelpCatalogue([]);
}

namespace Velloria.Engine.Ui;

/// <summary>
/// Turns the texts labels show into the language the user chose. Labels ask again whenever
/// <see cref="Version"/> changes (the language was switched), so a switch shows at once.
/// </summary>
public interface ITextTranslator
{
    /// <summary>Changes each time the translations change.</summary>
    int Version { get; }

    /// <summary>The text in the current language, or <paramref name="text"/> itself when it has no translation.</summary>
    string Translate(string text);
}

using Velloria.App.Tables;

namespace Velloria.App.Ui.Screens;

/// <summary>The language texts of a sent gift's row, read once per list.</summary>
public sealed record SentGiftTexts(string Title, string SentAt, string GoesBack, string AcceptedAt, string WentBack)
{
    /// <summary>"Rose #{0} to {1}": the rose's number and the masked receiver.</summary>
    public const int TitleText = 181;

    /// <summary>"Sent {0}".</summary>
    public const int SentAtText = 182;

    /// <summary>"Goes back {0} unless accepted".</summary>
    public const int GoesBackText = 183;

    /// <summary>"Accepted {0}".</summary>
    public const int AcceptedAtText = 184;

    /// <summary>"Went back {0}".</summary>
    public const int WentBackText = 185;

    public static SentGiftTexts Load() => new(Text(TitleText), Text(SentAtText), Text(GoesBackText), Text(AcceptedAtText), Text(WentBackText));

    private static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? "{0}";
}

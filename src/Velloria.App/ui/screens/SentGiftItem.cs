using System.Globalization;
using Velloria.App.Net;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// A row of the sent list: which rose went to whom (the number masked), the message, when it was sent, and
/// whether it waits (with when it goes back), was accepted or went back. The state's marks are the template's.
/// </summary>
[BoundByTemplate]
public sealed class SentGiftItem : Component
{
    public UiLabel? Title;
    public UiLabel? Message;
    public UiLabel? Date;
    public UiLabel? Detail;
    public GameObject? WaitingMark;
    public GameObject? AcceptedMark;
    public GameObject? ReturnedMark;

    /// <summary>The gift shown.</summary>
    [NotSerialized]
    public int GiftID;

    /// <summary>Its state as the server gave it.</summary>
    [NotSerialized]
    public string State = string.Empty;

    public void Show(SentGiftData gift, SentGiftTexts texts)
    {
        GiftID = gift.id;
        State = gift.state;
        var rose = gift.roseId.ToString(CultureInfo.InvariantCulture);
        // A rose with a name of its own is called by it beside its number.
        if (!string.IsNullOrWhiteSpace(gift.roseName)) rose += " \u201C" + gift.roseName.Trim() + "\u201D";
        Title?.Text = Format(texts.Title, rose, gift.receiver);
        Message?.Text = gift.message;
        Date?.Text = Format(texts.SentAt, ShownTime.Of(gift.time));
        Detail?.Text = gift.state switch
        {
            SentGiftData.Waiting => Format(texts.GoesBack, ShownTime.Of(gift.returnsAt)),
            SentGiftData.Accepted => Format(texts.AcceptedAt, ShownTime.Of(gift.closedAt)),
            SentGiftData.Returned => Format(texts.WentBack, ShownTime.Of(gift.closedAt)),
            _ => string.Empty,
        };
        WaitingMark?.SetActive(gift.state == SentGiftData.Waiting);
        AcceptedMark?.SetActive(gift.state == SentGiftData.Accepted);
        ReturnedMark?.SetActive(gift.state == SentGiftData.Returned);
    }

    private static string Format(string pattern, params object[] values) => string.Format(CultureInfo.InvariantCulture, pattern, values);
}

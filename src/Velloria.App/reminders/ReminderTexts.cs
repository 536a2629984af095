/*
 * Looks up reminder and notice wording in the language table by id, and fills in placeholders with
 * culture-independent formatting.
 */
using System.Globalization;
using Velloria.App.Tables;

namespace Velloria.App.Reminders;

/// <summary>The language texts of reminders and notices (ids 310 to 329).</summary>
public static class ReminderTexts
{
    public const int WateringTitle = 310, WateringBody = 311;
    /// <summary>
    /// One new gift uses GiftBody with its sender; several use GiftsBody with their count.
    /// </summary>
    public const int GiftTitle = 312, GiftBody = 313, GiftsBody = 314;
    public const int ReturnTitle = 315, ReturnBody = 316, ReturnsBody = 317;
    public const int NoticeAccepted = 318, NoticeReturned = 319, NoticeCode = 320, NoticeFused = 321, NoticeFirstRose = 322;
    public const int SettingsTitle = 323, SettingWatering = 324, SettingGifts = 325, SettingReturns = 326;
    public const int NoticeNew = 327, NoticeOlder = 328;

    public static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;

    /// <summary>
    /// A placeholder index beyond the given values throws FormatException; a missing row yields an
    /// empty string.
    /// </summary>
    public static string Format(int id, params object[] values) => string.Format(CultureInfo.InvariantCulture, Text(id), values);
}

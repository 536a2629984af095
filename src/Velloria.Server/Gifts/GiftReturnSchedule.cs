namespace Velloria.Server.Gifts;

/// <summary>How often the gift-return job looks for gifts past their time; zero or less: never.</summary>
internal sealed record GiftReturnSchedule(TimeSpan Interval);

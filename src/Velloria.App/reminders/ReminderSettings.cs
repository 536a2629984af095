namespace Velloria.App.Reminders;

/// <summary>Which kinds of reminder are on; all are on until the person switches one off.</summary>
public readonly record struct ReminderSettings(bool Watering = true, bool Gifts = true, bool Returns = true)
{
    public static ReminderSettings AllOn => new(true, true, true);

    public bool IsOn(ReminderKind kind) => kind switch
    {
        ReminderKind.Watering => Watering,
        ReminderKind.GiftArrived => Gifts,
        _ => Returns,
    };

    public ReminderSettings With(ReminderKind kind, bool on) => kind switch
    {
        ReminderKind.Watering => this with { Watering = on },
        ReminderKind.GiftArrived => this with { Gifts = on },
        _ => this with { Returns = on },
    };
}

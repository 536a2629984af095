namespace Velloria.App.Reminders;

/// <summary>The kinds of reminder; each can be switched off in the user centre.</summary>
public enum ReminderKind
{
    /// <summary>A rose can be watered again.</summary>
    Watering,

    /// <summary>A gift has arrived for the account.</summary>
    GiftArrived,

    /// <summary>A rose the account gave came back unaccepted.</summary>
    RoseReturned,
}

namespace Velloria.App.Reminders;

/// <summary>
/// One reminder to show: its kind, the rose it is about (the first one, when several), how many things it
/// stands for (gifts arrived, roses back), and who sent the gift (for a single gift).
/// </summary>
public sealed record Reminder(ReminderKind Kind, int RoseId, int Count = 1, string Sender = "");

using System.Collections.Generic;

namespace Velloria.App.Reminders;

/// <summary>The reminders one look decided to show, and the memory to keep for the next look.</summary>
public sealed record ReminderDecision(IReadOnlyList<Reminder> Reminders, ReminderMemory Next);

using System;
using System.Collections.Generic;

namespace Velloria.App.Reminders;

/// <summary>
/// What the reminders look at, read from the account copy and the notices at one moment: when each rose of
/// the garden can be watered (none: it can be at once, never fed), the gifts waiting, and the notices of
/// roses that came back (none when the notices have not come from the server yet).
/// </summary>
public sealed record ReminderFacts(
    IReadOnlyList<(int RoseId, DateTimeOffset? ReadyAt)> Roses,
    IReadOnlyList<(int GiftId, int RoseId, string Sender)> Gifts,
    IReadOnlyList<(long NoticeId, int RoseId)>? Returns);

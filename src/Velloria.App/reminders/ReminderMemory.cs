using System;
using System.Collections.Generic;

namespace Velloria.App.Reminders;

/// <summary>
/// What the reminders remember between two looks: the gifts and the newest notice already accounted for,
/// the moment up to which roses that became ready have been accounted for, and when the last watering
/// reminder went out (kept across starts, for the one-a-day limit). <see cref="Fresh"/> is a memory that
/// has not looked yet: its first look takes what is there as known and reminds of nothing.
/// </summary>
public sealed record ReminderMemory(
    bool Looked,
    IReadOnlySet<int> KnownGifts,
    long? NoticeMark,
    DateTimeOffset WateringSeenUntil,
    DateTimeOffset? LastWateringAt)
{
    public static ReminderMemory Fresh(DateTimeOffset? lastWateringAt = null) =>
        new(false, new HashSet<int>(), null, DateTimeOffset.MinValue, lastWateringAt);
}

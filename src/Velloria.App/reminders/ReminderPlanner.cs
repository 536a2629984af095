using System;
using System.Collections.Generic;
using System.Linq;

namespace Velloria.App.Reminders;

/// <summary>
/// Decides what to remind the person of, from the account's facts, the time and the settings; it keeps no
/// state and reads no clock (the memory goes in and comes out), so every case is a table row in a test.
/// <list type="bullet">
/// <item>The first look after a sign-in or a start reminds of nothing: what is there then, the app shows
/// itself (the gifts, the water button, the Notices tab with its unread ones).</item>
/// <item>A gift whose id was not there at the last look: one reminder for all the new ones.</item>
/// <item>A notice of a rose come back that is newer than the last look's newest: one reminder for all.</item>
/// <item>A rose that became ready to water since the last look: a reminder, but never within
/// <see cref="WateringInterval"/> of the last watering reminder; a rose ready while the limit held is
/// reminded of once the limit is over, if it is still waiting.</item>
/// <item>A kind switched off reminds of nothing, and what happened meanwhile is taken as known, so switching
/// it on again does not bring back old news.</item>
/// </list>
/// </summary>
public static class ReminderPlanner
{
    /// <summary>At most one watering reminder in this span.</summary>
    public static readonly TimeSpan WateringInterval = TimeSpan.FromDays(1);

    public static ReminderDecision Decide(ReminderMemory memory, ReminderFacts facts, DateTimeOffset now, ReminderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(memory);
        ArgumentNullException.ThrowIfNull(facts);
        var gifts = facts.Gifts.Select(g => g.GiftId).ToHashSet();
        var newestNotice = facts.Returns is { Count: > 0 } returns ? returns.Max(r => r.NoticeId) : (long?)null;
        var noticeMark = facts.Returns is null ? memory.NoticeMark : Math.Max(memory.NoticeMark ?? 0, newestNotice ?? 0);

        if (!memory.Looked)
            return new ReminderDecision([], new ReminderMemory(true, gifts, noticeMark, now, memory.LastWateringAt));

        var reminders = new List<Reminder>();

        var arrived = facts.Gifts.Where(g => !memory.KnownGifts.Contains(g.GiftId)).ToList();
        if (arrived.Count > 0 && settings.Gifts)
            reminders.Add(new Reminder(ReminderKind.GiftArrived, arrived[0].RoseId, arrived.Count, arrived.Count == 1 ? arrived[0].Sender : ""));

        // Notices that come for the first time after a look set their mark there and remind of nothing.
        if (facts.Returns is not null && memory.NoticeMark is { } mark)
        {
            var back = facts.Returns.Where(r => r.NoticeId > mark).OrderBy(r => r.NoticeId).ToList();
            if (back.Count > 0 && settings.Returns)
                reminders.Add(new Reminder(ReminderKind.RoseReturned, back[0].RoseId, back.Count));
        }

        var seenUntil = memory.WateringSeenUntil;
        var lastWatering = memory.LastWateringAt;
        var becameReady = facts.Roses
            .Where(r => r.ReadyAt is { } at && at > memory.WateringSeenUntil && at <= now)
            .OrderBy(r => r.ReadyAt)
            .ToList();
        if (!settings.Watering)
        {
            seenUntil = now;
        }
        else if (becameReady.Count > 0)
        {
            var limited = lastWatering is { } last && now - last < WateringInterval;
            if (!limited)
            {
                reminders.Add(new Reminder(ReminderKind.Watering, becameReady[0].RoseId, becameReady.Count));
                lastWatering = now;
                seenUntil = now;
            }
            // Held by the limit: the ready roses stay unaccounted for, to be reminded of when it ends.
        }
        else
        {
            seenUntil = now;
        }

        return new ReminderDecision(reminders, new ReminderMemory(true, gifts, noticeMark, seenUntil, lastWatering));
    }
}

/*
 * Checks ReminderPlanner.Decide as a chain of looks: each call takes the memory left by an earlier
 * one, the account's facts, a time and the switches, and returns the reminders together with the
 * next memory. The Cases table holds whole scenarios, and one theory replays each of them step by
 * step from a fresh memory. Two facts cover what the table's short strings leave out: the kept
 * time of the last watering reminder and the sender's name. Times are offsets from T0, so the
 * results do not depend on the clock of the machine.
 */
using Velloria.App.Reminders;

namespace Velloria.App.Tests.Reminders;

/// <summary>What the reminders decide from the account's facts, the time and the switches: a table of looks.</summary>
public sealed class ReminderPlannerTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 1, 8, 0, 0, TimeSpan.Zero);
    private static readonly ReminderSettings AllOn = ReminderSettings.AllOn;

    /// <summary>
    /// Lists left out become empty lists, but noticesKnown = false passes null for the returns,
    /// whatever was given for them. The planner tells the two apart: after an empty list a first
    /// notice is news, while after null the first list to arrive just sets the mark.
    /// </summary>
    private static ReminderFacts Facts(
        (int Rose, DateTimeOffset? ReadyAt)[]? roses = null, (int Gift, int Rose, string Sender)[]? gifts = null, (long Notice, int Rose)[]? returns = null, bool noticesKnown = true) =>
        new(roses ?? [], gifts ?? [], noticesKnown ? returns ?? [] : null);

    /// <summary>One look after another; each step: minutes after T0, the facts, the switches, and the reminders expected ("kind:rose:count").</summary>
    public static TheoryData<string, (double Minutes, ReminderFacts Facts, ReminderSettings Settings, string[] Expected)[]> Cases => new()
    {
        { "the first look after a sign-in reminds of nothing that is there", [
            (0, Facts(roses: [(1, T0.AddHours(-3))], gifts: [(5, 9, "Gardener 0002")], returns: [(40, 3)]), AllOn, []),
            (1, Facts(roses: [(1, T0.AddHours(-3))], gifts: [(5, 9, "Gardener 0002")], returns: [(40, 3)]), AllOn, []),
        ] },
        { "a new gift, then two at once: one reminder each time", [
            (0, Facts(gifts: [(5, 9, "A")]), AllOn, []),
            (1, Facts(gifts: [(5, 9, "A"), (6, 10, "B")]), AllOn, ["GiftArrived:10:1"]),
            (2, Facts(gifts: [(6, 10, "B"), (7, 11, "C"), (8, 12, "D")]), AllOn, ["GiftArrived:11:2"]),
            (3, Facts(gifts: [(6, 10, "B"), (7, 11, "C"), (8, 12, "D")]), AllOn, []),
        ] },
        { "a rose come back: only notices newer than those already seen", [
            (0, Facts(returns: [(40, 3)]), AllOn, []),
            (1, Facts(returns: [(52, 4), (40, 3)]), AllOn, ["RoseReturned:4:1"]),
            (2, Facts(returns: [(52, 4), (40, 3)]), AllOn, []),
        ] },
        { "notices that come only after the first look set their mark and remind of nothing", [
            (0, Facts(noticesKnown: false), AllOn, []),
            (1, Facts(returns: [(40, 3)]), AllOn, []),
            (2, Facts(returns: [(41, 5), (40, 3)]), AllOn, ["RoseReturned:5:1"]),
        ] },
        { "a rose becomes ready to water while the app runs", [
            (0, Facts(roses: [(1, T0.AddMinutes(30)), (2, null)]), AllOn, []),
            (29, Facts(roses: [(1, T0.AddMinutes(30)), (2, null)]), AllOn, []),
            (31, Facts(roses: [(1, T0.AddMinutes(30)), (2, null)]), AllOn, ["Watering:1:1"]),
            (32, Facts(roses: [(1, T0.AddMinutes(30)), (2, null)]), AllOn, []),
        ] },
        { "never more than one watering reminder a day; the held one comes when the day is over", [
            (0, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, []),
            (11, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, ["Watering:1:1"]),
            (5 * 60 + 1, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, []),
            (24 * 60 + 10, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, []),
            (24 * 60 + 11, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, ["Watering:2:1"]),
        ] },
        { "a held rose watered meanwhile is not reminded of", [
            (0, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, []),
            (11, Facts(roses: [(1, T0.AddMinutes(10)), (2, T0.AddHours(5))]), AllOn, ["Watering:1:1"]),
            (24 * 60 + 11, Facts(roses: [(1, T0.AddDays(2)), (2, T0.AddDays(2))]), AllOn, []),
        ] },
        { "switched-off kinds remind of nothing, and old news stays old when switched on again", [
            (0, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A")], returns: [(40, 3)]), AllOn, []),
            (11, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A"), (6, 10, "B")], returns: [(41, 4), (40, 3)]), new(false, false, false), []),
            (12, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A"), (6, 10, "B")], returns: [(41, 4), (40, 3)]), AllOn, []),
            (13, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A"), (6, 10, "B"), (7, 11, "C")], returns: [(41, 4), (40, 3)]), new(true, true, false), ["GiftArrived:11:1"]),
        ] },
        { "one kind off leaves the others", [
            (0, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A")]), AllOn, []),
            (11, Facts(roses: [(1, T0.AddMinutes(10))], gifts: [(5, 9, "A"), (6, 10, "B")]), new(false, true, true), ["GiftArrived:10:1"]),
        ] },
    };

    /// <summary>
    /// The day limit can be traced in the table: rose 1 is reminded of at minute 11, so rose 2,
    /// ready at minute 300, is held at minute 301 and still at 1450, and comes at 1451, exactly 24
    /// hours after the first reminder.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Looks_in_a_row_remind_as_the_table_says(string @case, (double Minutes, ReminderFacts Facts, ReminderSettings Settings, string[] Expected)[] steps)
    {
        // Each case starts from a memory that has seen nothing, so its first step is a first look
        // and sets the marks that later steps are measured against.
        var memory = ReminderMemory.Fresh();
        foreach (var (minutes, facts, settings, expected) in steps)
        {
            var decision = ReminderPlanner.Decide(memory, facts, T0.AddMinutes(minutes), settings);
            // The comparison covers order as well as content. Several new gifts share one reminder
            // that carries the rose of the first new one: gifts 7 and 8, for roses 11 and 12, give
            // "GiftArrived:11:2".
            Assert.True(expected.SequenceEqual(decision.Reminders.Select(r => $"{r.Kind}:{r.RoseId}:{r.Count}")),
                $"{@case}, at {minutes} min: {string.Join(", ", decision.Reminders)}");
            // Without handing the memory on, each step would be a first look again and the
            // expected reminders would not appear.
            memory = decision.Next;
        }
    }

    [Fact]
    public void The_day_limit_holds_across_a_restart_through_the_kept_time_of_the_last_watering_reminder()
    {
        // The last watering reminder went out an hour before this start; a rose ready after the start waits for the day to end.
        var start = ReminderPlanner.Decide(ReminderMemory.Fresh(T0.AddHours(-1)), Facts(roses: [(1, T0.AddMinutes(5))]), T0, AllOn);
        // The rose became ready at minute 5, but at minute 6 only 1 hour 6 minutes have passed
        // since the last watering reminder, so the look stays silent.
        Assert.Empty(ReminderPlanner.Decide(start.Next, Facts(roses: [(1, T0.AddMinutes(5))]), T0.AddMinutes(6), AllOn).Reminders);
        // This look also starts from start.Next, not from the silent look before it. T0 + 23 h is
        // exactly 24 hours after T0 - 1 h, so the limit ends at the full day and not just after
        // it.
        var later = ReminderPlanner.Decide(start.Next, Facts(roses: [(1, T0.AddMinutes(5))]), T0.AddHours(23), AllOn);
        Assert.Equal(ReminderKind.Watering, Assert.Single(later.Reminders).Kind);
        // The new mark is the time of the look that reminded, not the time the rose became ready;
        // this is the value a restart has to hand to Fresh.
        Assert.Equal(T0.AddHours(23), later.Next.LastWateringAt);
    }

    [Fact]
    public void A_single_gift_names_its_sender_and_several_are_counted() 
    {
        // An empty first look is needed here: on a first look the gifts would count as already
        // there and bring no reminder.
        var first = ReminderPlanner.Decide(ReminderMemory.Fresh(), Facts(), T0, AllOn);
        var one = Assert.Single(ReminderPlanner.Decide(first.Next, Facts(gifts: [(5, 9, "Gardener 0002")]), T0, AllOn).Reminders);
        Assert.Equal("Gardener 0002", one.Sender);
        // Decided from first.Next once more, so gift 5 is still new and both gifts count. With two
        // possible senders the reminder names none and leaves the sender empty.
        var two = Assert.Single(ReminderPlanner.Decide(first.Next, Facts(gifts: [(5, 9, "A"), (6, 10, "B")]), T0, AllOn).Reminders);
        Assert.Equal((2, ""), (two.Count, two.Sender));
    }
}

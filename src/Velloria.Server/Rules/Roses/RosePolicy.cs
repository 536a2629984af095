namespace Velloria.Server.Rules;

/// <summary>
/// The numbers of the rose rules, in milliseconds where they are times. The feeding wait and the
/// streak time-out are the app's own (feeding_cd, feeding_continues_timeout), so the app's water
/// button and the server agree.
/// </summary>
internal static class RosePolicy
{
    /// <summary>A rose can be fed again this long after its last feeding.</summary>
    public const long FeedingCdMs = 86_400_000;

    /// <summary>A feeding this long or less after the previous one continues the streak; a later one starts it again at 1.</summary>
    public const long StreakTimeoutMs = 172_800_000;

    /// <summary>The feeding history answers at most this many feedings, the newest.</summary>
    public const int HistoryLimit = 50;

    /// <summary>Longest address kept with a feeding.</summary>
    public const int MaxAddressLength = 200;

    /// <summary>Chance that a fused rose's gene mutates to another variant instead of coming from a parent.</summary>
    public const double MutationRate = 0.05;

    /// <summary>
    /// The fusing cool-down after a rose's n-th fuse is rung n of this ladder (the last rung for
    /// every later fuse): a new rose starts on rung 0, one day (the app's default_mating_cd).
    /// </summary>
    public static IReadOnlyList<int> MatingLadderMs { get; } =
    [
        86_400_000,   // never fused: 1 day
        172_800_000,  // after 1 fuse: 2 days
        259_200_000,  // after 2: 3 days
        432_000_000,  // after 3: 5 days
        604_800_000,  // after 4 and more: 7 days
    ];

    /// <summary>The cool-down of a rose that has been fused <paramref name="fuses"/> times.</summary>
    public static int MatingCdAfter(int fuses) => MatingLadderMs[Math.Clamp(fuses, 0, MatingLadderMs.Count - 1)];

    /// <summary>The generation of a rose fused from parents of these generations: one more than the higher.</summary>
    public static int GenerationOfChild(int parent1, int parent2) => 1 + Math.Max(parent1, parent2);
}

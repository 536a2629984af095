namespace Velloria.Server.Rules;

/// <summary>How a rose came to its present owner, from its history in order.</summary>
internal static class ArrivalRule
{
    /// <summary>
    /// The way its creation made it, unless an accepted gift brought it to its owner since; a gift that
    /// went back leaves the giver holding the rose as before, so it changes nothing. Null for no creation.
    /// </summary>
    public static RoseArrival? Of(IEnumerable<RoseHistoryStep> steps)
    {
        RoseArrival? arrival = null;
        foreach (var step in steps)
        {
            arrival = step switch
            {
                RoseHistoryStep.Starter => RoseArrival.Starter,
                RoseHistoryStep.Fused => RoseArrival.Fused,
                RoseHistoryStep.ExchangeCode => RoseArrival.Code,
                RoseHistoryStep.GiftAccepted when arrival is not null => RoseArrival.Gift,
                _ => arrival,
            };
        }
        return arrival;
    }
}

using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// fusePreviewRequest: what a fuse of two roses of the caller may bring, before fusing. It refuses what
/// the fuse would refuse now, with the same texts (the same checks of the request and the same
/// <see cref="FuseRule"/> decision); otherwise it answers the odds of each appearance gene, computed by the
/// breeder that fuses (<see cref="FuseBreeder.Odds"/>), and <see cref="ExampleCount"/> children drawn from
/// those odds. Nothing is stored.
/// </summary>
internal sealed class FusePreviewHandler(IRoseStore store, IClock clock, FuseBreeder breeder) : IGameMessageHandler
{
    /// <summary>How many example children an answer carries.</summary>
    public const int ExampleCount = 3;

    public int MessageId => MessageIds.FusePreviewRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var asked = request.Body.Read<FusePreviewRequest>();
        if (FuseRefusal.OfRequest(asked.Parent1, asked.Parent2) is { } refused)
            return Outcome<ResultBase>.Refused(refused);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var preview = await store.PreviewFuseAsync(request.Session.AccountId, asked.Parent1, asked.Parent2, now, cancellationToken);
        if (FuseRefusal.Of(preview.Decision, now) is { } refusal)
            return Outcome<ResultBase>.Refused(refusal);

        var (first, second) = (preview.First!, preview.Second!);
        var odds = breeder.Odds(first.Genes, second.Genes);
        var generation = RosePolicy.GenerationOfChild(first.Generation, second.Generation);
        var result = new FusePreviewResult { Parent1 = asked.Parent1, Parent2 = asked.Parent2, Generation = generation };
        foreach (var (rule, gene) in FuseBreeder.Rules.Zip(odds.Genes))
        {
            if (!rule.Appearance)
                continue;
            result.GeneOdds.Add(new GeneOddsData
            {
                Gene = gene.Gene,
                Parent1 = gene.Parent1,
                Parent2 = gene.Parent2,
                Parent1Share = gene.Parent1Share,
                Parent2Share = gene.Parent2Share,
                MutationChance = gene.MutationChance,
                Outcomes = gene.Outcomes.Select(o => new GeneOutcomeData { Value = o.Value, Chance = o.Chance }).ToList(),
            });
        }
        for (var i = 0; i < ExampleCount; i++)
        {
            var example = new RoseRow(0, request.Session.AccountId, RoseStatus.Rose, asked.Parent1, asked.Parent2, breeder.Draw(odds),
                FeedingContinues: 1, LastFeedingAt: null, LastMatingAt: null, MatingCd: RosePolicy.MatingCdAfter(0), IsTrading: 0, Generation: generation);
            result.Examples.Add(AccountDataMapper.ToWire(example));
        }
        return Outcome<ResultBase>.Ok(result);
    }
}

using Microsoft.AspNetCore.Routing;
using Velloria.Server.Endpoints;

namespace Velloria.Server.Traffic;

/// <summary>
/// The requests anyone may send without a session: asking for a code, activating, signing out, and
/// the ledger's public addresses (its head and proofs). They have budgets of their own, apart from the signed-in users' game requests. Told by the
/// route the request matched, so spellings that reach the same endpoint count alike.
/// </summary>
internal static class AnonymousTraffic
{
    private static readonly HashSet<string> Routes = new(StringComparer.OrdinalIgnoreCase)
    {
        AccountEndpoints.CodePath,
        AccountEndpoints.ActivatePath,
        AccountEndpoints.SignOutPath,
        LedgerEndpoints.HeadPath,
        LedgerEndpoints.InclusionPath,
        LedgerEndpoints.ConsistencyPath,
    };

    public static bool Is(HttpContext context) =>
        context.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } route } && Routes.Contains(route);
}

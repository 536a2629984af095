/*
 * Answers three read-only questions about the ledger by reading the query, asking the store and
 * wrapping the result as JSON. Every request resolves an instance from the services, and its
 * numbers pass through Number and Chain before any store read, so a malformed query costs no
 * lookup. Bad input becomes 400 and a null proof from the store becomes 404, while a chain without
 * a signed head needs a second read to choose its status. Refused gives all these failures the
 * same JSON shape.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Velloria.Ledger;
using Velloria.Server.Ledger;
using Velloria.Server.Protocol;
using Velloria.Server.Storage;
using Velloria.Server.Transport;

namespace Velloria.Server.Endpoints;

/// <summary>
/// The ledger's public addresses, beside the protocol: the newest signed head of a chain with the
/// server's public key, inclusion proofs of leaves and consistency proofs of tree sizes in a chain
/// (<c>chain</c>, 0 when not named). Plain GET requests with JSON answers; they show hashes only,
/// never a leaf's contents.
/// </summary>
internal sealed class LedgerEndpoints(ILedgerStore ledger, TreeHeadSigner signer)
{
    public const string HeadPath = "/ledger/head";
    public const string InclusionPath = "/ledger/proof/inclusion";
    public const string ConsistencyPath = "/ledger/proof/consistency";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(HeadPath, ([FromServices] LedgerEndpoints e, HttpContext c) => e.HeadAsync(c));
        routes.MapGet(InclusionPath, ([FromServices] LedgerEndpoints e, HttpContext c) => e.InclusionAsync(c));
        routes.MapGet(ConsistencyPath, ([FromServices] LedgerEndpoints e, HttpContext c) => e.ConsistencyAsync(c));
    }

    private async Task<IResult> HeadAsync(HttpContext context)
    {
        // An absent chain means 0, but a present one must parse: "?chain=" and "?chain=abc" both
        // give null and end here, as does a number at or above LedgerLeaf.MaxChains.
        if (Chain(context) is not { } chain)
            return Refused(StatusCodes.Status400BadRequest, BadChain);
        var newest = await ledger.ReadNewestTreeHeadAsync(chain, context.RequestAborted);
        if (newest is not null)
            return Results.Json(CertificateTreeHead.Of(newest.Signed, signer.PublicKey), LedgerJsonContext.Default.CertificateTreeHead);
        // Without a head, the states of all chains are read to tell a known chain that still waits
        // for its first signature (503, worth retrying) from an unknown one (404).
        return (await ledger.ReadLedgerStatesAsync(context.RequestAborted)).Any(s => s.Chain == chain)
            ? Refused(StatusCodes.Status503ServiceUnavailable, "No tree head has been signed yet.")
            : Refused(StatusCodes.Status404NotFound, string.Create(CultureInfo.InvariantCulture, $"The ledger has no chain {chain}."));
    }

    private async Task<IResult> InclusionAsync(HttpContext context)
    {
        // The patterns test for null, not zero, so index=0 passes. How the two numbers relate is
        // not checked here: index=5 with treeSize=3 goes to the store, whose null becomes the 404
        // below.
        if (Number(context, "index") is not { } index || Number(context, "treeSize") is not { } size)
            return Refused(StatusCodes.Status400BadRequest, "Name the leaf and the tree: ?index=N&treeSize=M.");
        if (Chain(context) is not { } chain)
            return Refused(StatusCodes.Status400BadRequest, BadChain);
        var path = await ledger.ReadInclusionProofAsync(chain, index, size, context.RequestAborted);
        return path is null
            ? Refused(StatusCodes.Status404NotFound, string.Create(CultureInfo.InvariantCulture, $"Leaf {index} is not in a tree of {size} leaves of chain {chain}."))
            : Results.Json(new InclusionProofAnswer { LeafIndex = index, TreeSize = size, AuditPath = Base64(path) }, LedgerJsonContext.Default.InclusionProofAnswer);
    }

    private async Task<IResult> ConsistencyAsync(HttpContext context)
    {
        if (Number(context, "first") is not { } first || Number(context, "second") is not { } second)
            return Refused(StatusCodes.Status400BadRequest, "Name the two tree sizes: ?first=M&second=N.");
        if (Chain(context) is not { } chain)
            return Refused(StatusCodes.Status400BadRequest, BadChain);
        // The order of the two sizes is likewise left to the store, which answers null when it has
        // nothing to compare.
        var proof = await ledger.ReadConsistencyProofAsync(chain, first, second, context.RequestAborted);
        return proof is null
            ? Refused(StatusCodes.Status404NotFound, string.Create(CultureInfo.InvariantCulture, $"Chain {chain} has no trees of {first} and {second} leaves to compare."))
            : Results.Json(new ConsistencyProofAnswer { First = first, Second = second, Consistency = Base64(proof) }, LedgerJsonContext.Default.ConsistencyProofAnswer);
    }

    /// <summary>
    /// NumberStyles.None takes bare digits, so "-1", "+5", " 5" and "1,000" all give null and a
    /// result is never negative. A name given twice (Count 2) or a value past long.MaxValue gives
    /// null too.
    /// </summary>
    private static long? Number(HttpContext context, string name) =>
        context.Request.Query.TryGetValue(name, out var values) && values.Count == 1
        && long.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : null;

    private const string BadChain = "Name the chain as a number: ?chain=N (0 when left out).";

    /// <summary>The chain the request names, 0 when it names none; null when it names one that is no chain number.</summary>
    private static int? Chain(HttpContext context) =>
        !context.Request.Query.ContainsKey("chain") ? 0
        : Number(context, "chain") is { } chain && chain < LedgerLeaf.MaxChains ? (int)chain
        : null;

    /// <summary>
    /// Keeps the store's order, because a verifier combines the hashes in sequence.
    /// </summary>
    private static List<string> Base64(IEnumerable<byte[]> hashes) => hashes.Select(Convert.ToBase64String).ToList();

    private static IResult Refused(int statusCode, string message) =>
        Results.Json(new LedgerRefusal { Error = message }, LedgerJsonContext.Default.LedgerRefusal, statusCode: statusCode);
}

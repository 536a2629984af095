namespace Velloria.Server.Tests.Support;

/// <summary>
/// A garden for the fuse refusals, planted through the server: the user's starter rose a and its copies b and c,
/// a copy on offer to the other gardener, and two children of a and b (fused two days apart, so a and b rest),
/// the first of them fed; the second is still a seed.
/// </summary>
internal sealed record FamilyGarden(SignedIn User, SignedIn Other, int A, int B, int C, int Offered, int Child1, int Child2)
{
    public static async Task<FamilyGarden> PlantAsync(ServerHarness server, string phone, string otherPhone)
    {
        var user = await server.SignInAsync(phone);
        var other = await server.SignInAsync(otherPhone);
        var a = user.FirstRoseId();
        var b = await server.CopyRoseAsync(a);
        var c = await server.CopyRoseAsync(a);
        var offered = await server.CopyRoseAsync(a);
        await server.OfferAsync(offered, otherPhone);
        var child1 = (await server.FuseAsync(user, a, b)).Json.Int("newRose");
        user = await server.AdvanceAsync(user, TimeSpan.FromDays(2));
        var child2 = (await server.FuseAsync(user, a, b)).Json.Int("newRose");
        other = await server.AdvanceAsync(other, TimeSpan.Zero);
        Assert.True((await server.FeedAsync(user, child1)).IsOk);
        return new FamilyGarden(user, other, a, b, c, offered, child1, child2);
    }
}

/*
 * Runs roseLineageRequest against a server started on SQLite and on PostgreSQL, and reads the flat
 * list of nodes it answers. A node's level places it: 0 is the rose asked for, positive levels are
 * its ancestors, -1 its children. The tree tests that need ancestors breed them first through a
 * shared helper, which fuses and feeds by real requests and hands back the ids. The migration test
 * instead fills a database at an early schema version before a server opens it, and the arrival
 * rule is tested with no server.
 */
using System.Text.Json;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// A rose's family tree (roseLineageRequest) and the generations it shows: bounded in depth and size,
/// refused as one rose is refused, showing another's roses by number alone; generations written by the
/// fuse, kept through a gift, and filled in for the roses before version 9.
/// </summary>
public sealed class LineageTests
{
    private const string Phone = "+8613800000095";
    private const string Friend = "+8613800000096";

    [Theory, OnSqlite, OnPostgres]
    public async Task The_tree_goes_back_as_deep_as_asked_up_to_its_bound_and_lists_the_children(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        // Generations here: A to D are 0, Child is 1, Grandchild 2 and GreatGrandchild 3, since a
        // fused rose is one more than its higher parent (Grandchild 2 and D 0 give 3).
        var family = await BreedThreeGenerationsAsync(server, user);
        user = family.User;

        var tree = await server.LineageAsync(user, family.GreatGrandchild);
        Assert.True(tree.IsOk, tree.ToString());
        Assert.Equal((2052, family.GreatGrandchild, LineagePolicy.DefaultDepth), (tree.Json.Int("messageID"), tree.Json.Int("flowerId"), tree.Json.Int("depth")));
        // Nodes come level by level. Within a level the parents' order does not count: Grandchild
        // is parent1, yet D, created earlier, stands before it. The default depth ends at level 2,
        // so A and B at level 3 are missing.
        Assert.Equal(
            [(family.GreatGrandchild, 0, 3, "fused"), (family.D, 1, 0, "starter"), (family.Grandchild, 1, 2, "fused"), (family.C, 2, 0, "starter"), (family.Child, 2, 1, "fused")],
            Nodes(tree).Select(n => (n.Int("id"), n.Int("level"), n.Int("generation"), n.Str("arrival"))));
        Assert.All(Nodes(tree), n => Assert.True(n.GetProperty("visible").GetBoolean() && n.GetProperty("own").GetBoolean()));
        Assert.Equal(family.Grandchild, Nodes(tree)[0].GetProperty("roseData").Int("parent1"));

        // A depth beyond the bound is lowered to it, not refused, and the answer reports the depth
        // used. The seven nodes are the rose itself and two parents on each of three levels, as a
        // starter has no parents to follow.
        var deepest = await server.LineageAsync(user, family.GreatGrandchild, depth: 9);
        Assert.Equal(LineagePolicy.MaxDepth, deepest.Json.Int("depth"));
        Assert.Equal([0, 1, 1, 2, 2, 3, 3], Nodes(deepest).Select(n => n.Int("level")));
        Assert.Equal([family.A, family.B], Nodes(deepest).Where(n => n.Int("level") == 3).Select(n => n.Int("id")));
        Assert.Equal([0, 1, 1], Nodes(await server.LineageAsync(user, family.GreatGrandchild, depth: 1)).Select(n => n.Int("level")));

        // Only direct children are listed, so Child appears at level -1 but Grandchild does not. A
        // is a starter, so nothing stands above it.
        var ofA = await server.LineageAsync(user, family.A);
        Assert.Equal([(family.A, 0), (family.Child, -1)], Nodes(ofA).Select(n => (n.Int("id"), n.Int("level"))));
        Assert.Equal(0, ofA.Json.Int("moreChildren"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_rose_with_many_children_lists_the_first_and_counts_the_rest(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var a = user.FirstRoseId();
        var genes = string.Join(", ", RoseGeneColumns.Names);
        // The children are written straight to the table, six more than one answer lists, so the
        // remainder to expect is 6. Each copies A's row but names A as parent1 and no second
        // parent. The gene columns are joined once and used in both lists, which keeps their order
        // the same.
        for (var i = 0; i < LineagePolicy.MaxChildren + 6; i++)
            await server.Database.ScalarAsync($"""
                INSERT INTO roses (owner_id, status, parent1, parent2, {genes}, feeding_continues, mating_cd, is_trading, created_at, generation)
                SELECT owner_id, 1, id, 0, {genes}, 0, mating_cd, 0, created_at, 1 FROM roses WHERE id = @a RETURNING id
                """, ("@a", a));

        var tree = await server.LineageAsync(user, a);

        Assert.True(tree.IsOk, tree.ToString());
        var children = Nodes(tree).Where(n => n.Int("level") == -1).Select(n => n.Int("id")).ToList();
        Assert.Equal(LineagePolicy.MaxChildren, children.Count);
        Assert.Equal(children.Order(), children);
        Assert.Equal(6, tree.Json.Int("moreChildren"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Another_gardener_sees_only_what_the_one_rose_rule_lets_it(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var friend = await server.SignInAsync(Friend);
        var family = await BreedThreeGenerationsAsync(server, user);
        user = family.User;
        friend = await server.RenewAsync(friend);

        // Not the friend's, not on its way to the friend: refused as one rose is.
        var refused = await server.LineageAsync(friend, family.Grandchild);
        // The lineage refusal is compared with the one roseInfo gives for the same rose, so the
        // two requests cannot drift apart in what they tell a stranger.
        var info = await server.RoseInfoAsync(friend, family.Grandchild);
        Assert.Equal(("ERROR", info.ErrMsg), (refused.Result, refused.ErrMsg));
        Assert.Equal("This rose is neither in your garden nor on its way to you.", refused.ErrMsg);

        // On its way to the friend: the rose shows, not as the friend's; its parents by number alone, and no further.
        Assert.True((await server.GiveAsync(user, Friend, family.Grandchild)).IsOk);
        var offered = await server.LineageAsync(friend, family.Grandchild);
        Assert.True(offered.IsOk, offered.ToString());
        var nodes = Nodes(offered);
        Assert.Equal([(family.Grandchild, 0, true, false), (family.C, 1, false, false), (family.Child, 1, false, false)],
            nodes.Select(n => (n.Int("id"), n.Int("level"), n.GetProperty("visible").GetBoolean(), n.GetProperty("own").GetBoolean())));
        // A hidden node gives away its id and level only. Its generation of 0 is also what a
        // visible starter has, so a reader must look at visible before trusting that number.
        foreach (var hidden in nodes.Skip(1))
            Assert.Equal((JsonValueKind.Null, 0, ""), (hidden.GetProperty("roseData").ValueKind, hidden.Int("generation"), hidden.Str("arrival")));
        // Its children stay the giver's: left out, not counted.
        Assert.Equal(0, offered.Json.Int("moreChildren"));
        Assert.DoesNotContain(nodes, n => n.Int("id") == family.GreatGrandchild);

        // Accepted: the friend's own, come as a gift, its generation kept.
        var giftId = (await server.AccountOfAsync(friend)).Gifts()[0].GetProperty("id").GetInt32();
        var accepted = await server.AcceptAsync(friend, giftId);
        Assert.True(accepted.IsOk, accepted.ToString());
        Assert.Equal(2, accepted.Account().Rose(family.Grandchild).Int("generation"));
        // The first node is the rose asked for, as level 0 leads the list.
        var own = Nodes(await server.LineageAsync(friend, family.Grandchild))[0];
        Assert.Equal((true, "gift", 2), (own.GetProperty("own").GetBoolean(), own.Str("arrival"), own.Int("generation")));
        // And the giver now sees its great-grandchild's tree with the given rose by number alone.
        var giver = Nodes(await server.LineageAsync(user, family.GreatGrandchild));
        Assert.Equal([(family.GreatGrandchild, true), (family.D, true), (family.Grandchild, false)],
            giver.Select(n => (n.Int("id"), n.GetProperty("visible").GetBoolean())));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Version_9_gives_the_roses_before_it_their_generations(string provider)
    {
        // The test makes the database itself, because the old rows must be in place before a
        // server starts on it and brings the schema up to date.
        await using var database = await TestDatabase.CreateAsync(provider);
        await using (var connection = await database.OpenAsync())
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // Stopping at version 5 leaves a roses table without generations, which the insert
            // below relies on.
            await new MigrationRunner(MigrationCatalogue.For(provider).Where(m => m.Version <= 5).ToList(), () => 0).ApplyAsync(connection, transaction, default);
            var genes = string.Join(", ", RoseGeneColumns.Names);
            var values = string.Join(", ", RoseGeneColumns.Names.Select(_ => "1"));
            // (Versions before the ledger, whose start needs the server.) 1 and 2 starters; 3 = 1 x 2; 4 = 3 x 2; 5 = 4 x 1 (a line of three generations); 6 names a parent that is no rose.
            var roses = new[] { (0, 0), (0, 0), (1, 2), (3, 2), (1, 4), (77, 0) };
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000097', 'Gardener 0097', 'CN', 30, 1000);\n"
                + string.Join("\n", roses.Select(p => $"INSERT INTO roses (owner_id, status, parent1, parent2, {genes}, feeding_continues, mating_cd, created_at) VALUES (1, 2, {p.Item1}, {p.Item2}, {values}, 1, 86400000, 1000);"));
            await command.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        }

        // Starting the server applies the remaining migrations, and with them the filling in of
        // generations.
        await using var server = await ServerHarness.StartAsync(database);

        var generations = new List<long>();
        for (var id = 1; id <= 6; id++)
            generations.Add(await database.ScalarAsync("SELECT generation FROM roses WHERE id = @id", ("@id", id)));
        // Rose 5 has parents of generation 0 and 2 and so gets 3: the longer line decides. Rose 6
        // gets 0 because its parent 77 does not exist, just like a starter.
        Assert.Equal([0L, 0, 1, 2, 3, 0], generations);
    }

    [Fact]
    public void A_rose_came_as_its_creation_made_it_unless_an_accepted_gift_brought_it()
    {
        // A returned gift changes nothing: after Fused it leaves Fused, and after an accepted gift
        // it leaves Gift. With no steps at all there is no arrival to tell, hence null.
        var cases = new (RoseHistoryStep[] Steps, RoseArrival? Arrival)[]
        {
            ([], null),
            ([RoseHistoryStep.Starter], RoseArrival.Starter),
            ([RoseHistoryStep.ExchangeCode], RoseArrival.Code),
            ([RoseHistoryStep.Fused, RoseHistoryStep.GiftAccepted], RoseArrival.Gift),
            ([RoseHistoryStep.Fused, RoseHistoryStep.GiftReturned], RoseArrival.Fused),
            ([RoseHistoryStep.Starter, RoseHistoryStep.GiftAccepted, RoseHistoryStep.GiftReturned], RoseArrival.Gift),
        };
        foreach (var (steps, arrival) in cases)
            Assert.Equal(arrival, ArrivalRule.Of(steps));
    }

    private sealed record Family(SignedIn User, int A, int B, int C, int D, int Child, int Grandchild, int GreatGrandchild);

    // a x b -> child; child x c -> grandchild; grandchild x d -> great-grandchild, each fed so that it sprouts.
    private static async Task<Family> BreedThreeGenerationsAsync(ServerHarness server, SignedIn user)
    {
        var a = user.FirstRoseId();
        // The copies are awaited one after another, before any fusing, so they are older than
        // every fused rose; the expected node order in the tests depends on it.
        var (b, c, d) = (await server.CopyRoseAsync(a), await server.CopyRoseAsync(a), await server.CopyRoseAsync(a));
        // Arrival is worked out from a rose's history, so each copy gets a starter step here; the
        // tests expect "starter" for C and D.
        foreach (var copy in new[] { b, c, d })
            await server.Database.ExecuteAsync($"INSERT INTO rose_history (rose_id, event, to_account_id, note, at) SELECT id, 'starter', owner_id, '', created_at FROM roses WHERE id = {copy}");
        async Task<int> FuseAsync(int x, int y)
        {
            var fused = await server.FuseAsync(user, x, y);
            Assert.True(fused.IsOk, fused.ToString());
            var child = fused.Json.Int("newRose");
            Assert.True((await server.FeedAsync(user, child)).IsOk);
            return child;
        }
        // Each fusion needs the id the one before it returned, so these three cannot be reordered
        // or run side by side.
        var child = await FuseAsync(a, b);
        var grandchild = await FuseAsync(child, c);
        var greatGrandchild = await FuseAsync(grandchild, d);
        return new Family(user, a, b, c, d, child, grandchild, greatGrandchild);
    }

    /// <summary>
    /// Keeps the order of the answer, which the tests compare and index by.
    /// </summary>
    private static List<JsonElement> Nodes(Answer answer) => answer.Json.GetProperty("lineage").EnumerateArray().ToList();
}

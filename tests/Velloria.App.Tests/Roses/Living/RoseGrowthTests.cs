/*
 * Drives roses of different feeding streaks through showing, feeding and watering, and reads the
 * stage, petal pose, ornament and water beads back from the shown model. Some tests put an account
 * in place and show its rose directly; others go through Fed, which sends a feeding to a loopback
 * server and returns once the answer is applied. Time advances only by stepped frames, 60 to the
 * second, so the frame counts decide which moment of an animation is checked. The app's singletons
 * hold the account and the shown rose, so the account is set before the rose is shown.
 */
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Net;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>The stages a rose grows through with its days of feeding, as the main page shows them, and its life there.</summary>
public class RoseGrowthTests
{
    /// <summary>A rose as the server sends it: stem 1, petals 2, colour 2, leaf 1, fed <paramref name="streak"/> days in a row.</summary>
    private static RoseData Rose(int streak, int id = 7) => new()
    {
        id = id, scapeShape = 1, petalShape = 2, stamenShape = 2, petalColor = 2, leafShape = 1,
        petalCountInner = 2, petalCountOuter = 3, petalClose = 1, feedingContinues = streak,
    };

    /// <summary>Shows the main page (the rose on show lives only while nothing lies over it) with the account's first rose.</summary>
    private static void ShowPage()
    {
        // The main page opens before the rose is shown, and the account must already hold at least
        // one rose.
        UIManager.GetUILogic<MainUILogic>()!.ShowMainPage();
        FlowerModule.Instance.ShowDefaultFlower();
    }

    /// <summary>
    /// The bloom's children also include the stamen and perhaps an ornament, so the petals are
    /// picked as the child whose setting has an inner petal layer. A seed model has no
    /// FlowerSetting and must not be passed in.
    /// </summary>
    private static FlowerSetting Petals(GameObject stem) =>
        stem.GetComponent<FlowerSetting>()!.PetalTransform!.Children.Select(c => c.GameObject.GetComponent<FlowerSetting>()).First(s => s?.PetelInner is not null)!;

    /// <summary>
    /// Reads one animator's blend as the measure for the whole bloom, so values are comparable
    /// between roses.
    /// </summary>
    private static float Openness(GameObject stem) => Petals(stem).PetalsAnimators[1].GetBlend("Openness");

    private static bool HasOrnament(GameObject stem) =>
        stem.GetComponent<FlowerSetting>()!.PetalTransform!.Children.Any(c => c.GameObject.Name.StartsWith("FullBloom", StringComparison.Ordinal));

    /// <summary>
    /// The rows sit on both sides of each change: 0 and 1, 6 and 7, 29 and 30, 99 and 100. At 100
    /// the stage stays Full and only the ornament is added.
    /// </summary>
    public static TheoryData<int, string, bool> Streaks() => new()
    {
        // days fed in a row, the stage shown (seed: the seed model), whether the full-bloom ornament is on the bloom
        { 0, "seed", false },
        { 1, "Bud", false },
        { 6, "Bud", false },
        { 7, "Opening", false },
        { 29, "Opening", false },
        { 30, "Full", false },
        { 99, "Full", false },
        { 100, "Full", true },
        { 365, "Full", true },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_main_page_shows_the_stage_of_the_rose_s_feeding_streak_at_its_pose_at_once(int streak, string stage, bool ornament)
    {
        using var engine = new TestEngine();
        engine.Boot();
        AppUser.Instance.mAccountData = new AccountData { roseList = [Rose(streak)] };
        var flowers = FlowerModule.Instance;
        flowers.ShowDefaultFlower();
        engine.Host.Step();
        var shown = flowers.currentShowFlowerObj!;

        // No growth stage is named seed, so a streak of 0 leaves this null and takes the short
        // branch below.
        var expected = flowers.GrowthStages().FirstOrDefault(s => s.Name == stage);
        Assert.Equal(stage, flowers.StageOf(flowers.GetCurrentShowFlower()!)?.Name ?? "seed");
        if (expected is null)
        {
            // The seed model carries no flower parts and gets no life of its own, so there is no
            // pose to check.
            Assert.Null(shown.GetComponent<FlowerSetting>());
            Assert.Null(flowers.ShownLife);
            return;
        }
        var petals = Petals(shown);
        Assert.All(petals.PetalsAnimators, a => Assert.Equal(expected.Growth, a.GetInteger("Growth")));
        // A rose that is merely shown must already be in its pose; one still blending towards it
        // would fail here.
        Assert.All(petals.PetalsAnimators, a => Assert.False(a.IsTransitioning));
        Assert.Equal(expected.BloomScale, shown.GetComponent<FlowerSetting>()!.PetalTransform!.LocalScale.X, 3);
        Assert.Equal(ornament, HasOrnament(shown));
        Assert.NotNull(flowers.ShownLife);
    }

    [Fact]
    public void Stages_follow_each_other_from_day_1_each_opening_the_bloom_further()
    {
        using var engine = new TestEngine();
        engine.Boot();
        var stages = FlowerModule.Instance.GrowthStages();
        Assert.Equal(["Bud", "Opening", "Full"], stages.Select(s => s.Name));
        Assert.Equal(1, stages[0].FromDay);
        Assert.Equal(stages.OrderBy(s => s.FromDay), stages);
        // Leaves days on which the bloom is fully open but has no ornament yet, such as 30 and 99.
        Assert.True(stages[^1].FromDay < FlowerModule.FullBloomStreak);
        Assert.DoesNotContain(engine.Log.Messages, m => m.Contains("growth table", StringComparison.Ordinal));

        // Each stage opens the bloom further and shows it larger.
        var openness = new List<float>();
        // Each stage gets a rose with its own id, 101 for day 1, and the openness is read without
        // running a frame, so the pose must be right as soon as the rose is shown.
        foreach (var stage in stages)
        {
            AppUser.Instance.mAccountData = new AccountData { roseList = [Rose(stage.FromDay, id: 100 + stage.FromDay)] };
            FlowerModule.Instance.ShowDefaultFlower();
            openness.Add(Openness(FlowerModule.Instance.currentShowFlowerObj!));
        }
        // Needs a nearly closed bud and steps of more than 0.2: 0.1, 0.4 and 0.7 would pass, 0.1,
        // 0.25 and 0.7 would not.
        Assert.True(openness[0] < 0.25f && openness[0] < openness[1] - 0.2f && openness[1] < openness[2] - 0.2f, string.Join(", ", openness));
        Assert.Equal(stages.OrderBy(s => s.BloomScale), stages);
    }

    /// <summary>The app with the rose on show; each feeding answer brings the rose back with the next streak.</summary>
    private static (NetFixture Net, FlowerModule Flowers) Fed(int from, int to)
    {
        // The caller receives the fixture and must dispose it.
        var net = new NetFixture();
        // IncludeFields is needed for public fields, which System.Text.Json otherwise leaves out.
        // The closing text ends the rose list, the account and the answer.
        net.Server.Reply = _ => LoopbackServer.Answer.Json(
            """{"result":"OK","errMsg":"success","flowerId":7,"account":{"waterNum":4,"roseList":[""" + System.Text.Json.JsonSerializer.Serialize(Rose(to), new System.Text.Json.JsonSerializerOptions { IncludeFields = true }) + "]}}");
        AppUser.Instance.mAccountData = new AccountData { waterNum = 5, roseList = [Rose(from)] };
        var flowers = FlowerModule.Instance;
        ShowPage();
        flowers.FeedFlower2Server();
        // Only the account has changed at this point; the shown model is still the old one until
        // the rebuild.
        net.StepUntil("the feed answer", () => AppUser.Instance.mAccountData!.waterNum == 4);
        return (net, flowers);
    }

    [Fact]
    public void A_feeding_that_brings_the_rose_into_a_new_stage_opens_its_bloom_before_the_eyes_and_keeps_it_wet()
    {
        var (net, flowers) = Fed(from: 6, to: 7);
        using var _ = net;
        var bud = flowers.currentShowFlowerObj!;
        var budOpenness = Openness(bud);
        Assert.NotNull(flowers.ShownLife);
        // 310 frames stop about a sixth of a second after the rebuild, early enough to catch the
        // bloom still opening.
        net.Engine.Host.Step(5 * 60 + 10); // the effect at 3 s, the rebuild at 5 s
        var rebuilt = flowers.currentShowFlowerObj!;
        Assert.NotSame(bud, rebuilt);

        // Right after the rebuild the bloom is still near the bud's pose, then opens to the new stage's.
        var life = flowers.ShownLife!;
        Assert.True(life.IsGrowing);
        Assert.True(Openness(rebuilt) < budOpenness + 0.2f, $"the rebuilt rose opens from {Openness(rebuilt)}, the bud was {budOpenness}");
        // The name may be on the particle effect itself or on its direct parent, so both are
        // looked at.
        Assert.Contains(rebuilt.GetComponentsInChildren<ParticleEffect>(), e => e.GameObject.Name.StartsWith("GrowBurst", StringComparison.Ordinal)
                                                                             || e.Transform.Parent?.GameObject.Name.StartsWith("GrowBurst", StringComparison.Ordinal) == true);
        // Four more seconds are enough for the opening to finish, so IsGrowing must have turned
        // false by itself.
        net.Engine.Host.Step(4 * 60);
        Assert.True(Openness(rebuilt) > budOpenness + 0.3f, $"the bloom opened only to {Openness(rebuilt)}");
        Assert.False(life.IsGrowing);
        // The watering's beads came back with the rebuilt rose.
        Assert.True(life.IsWet);
    }

    [Fact]
    public void A_feeding_within_a_stage_brings_the_rose_back_at_its_pose_and_a_first_feeding_sprouts_the_seed()
    {
        var (net, flowers) = Fed(from: 8, to: 9);
        // The first app is disposed before the second boots, since both use the same singletons.
        using (net)
        {
            net.Engine.Host.Step(5 * 60 + 10);
            var stem = flowers.currentShowFlowerObj!;
            // Days 8 and 9 are both in the Opening stage, so the rebuilt rose has nothing to grow
            // into.
            Assert.False(flowers.ShownLife!.IsGrowing);
            Assert.All(Petals(stem).PetalsAnimators, a => Assert.False(a.IsTransitioning));
        }

        var (seeded, flowers2) = Fed(from: 0, to: 1);
        using (seeded)
        {
            seeded.Engine.Host.Step(5 * 60 + 10);
            var sprout = flowers2.currentShowFlowerObj!;
            Assert.NotNull(sprout.GetComponent<FlowerSetting>());
            Assert.True(flowers2.ShownLife!.IsGrowing);
            // Caught shortly after the rebuild, the sprout is still well below full height; three
            // seconds later it stands at scale 1.
            Assert.InRange(sprout.Transform.LocalScale.Y, 0.1f, 0.6f);
            seeded.Engine.Host.Step(3 * 60);
            Assert.Equal(1f, sprout.Transform.LocalScale.Y, 3);
        }
    }

    [Fact]
    public void A_watered_rose_lifts_its_bloom_and_leaves_and_beads_of_water_land_on_its_petals_and_dry()
    {
        using var engine = new TestEngine();
        engine.Boot();
        AppUser.Instance.mAccountData = new AccountData { roseList = [Rose(40)] };
        var flowers = FlowerModule.Instance;
        ShowPage();
        var life = flowers.ShownLife!;
        var setting = flowers.currentShowFlowerObj!.GetComponent<FlowerSetting>()!;
        var bloom = setting.PetalTransform!;
        engine.Host.Step(30);

        // The sway nods the bloom by a couple of degrees at most; a watering lifts it well beyond that.
        var calm = Enumerable.Range(0, 240).Max(_ => { engine.Host.Step(); return Angle(bloom.LocalRotation, life.RestBloom); });
        // The lower bound proves that the bloom sways at all; the upper one keeps the sway clear
        // of the 4.5° a watering must exceed.
        Assert.InRange(calm, 0.2f, 2.6f);
        life.Water();
        engine.Host.Step(60);
        Assert.True(Angle(bloom.LocalRotation, life.RestBloom) > 4.5f, $"the bloom lifted to {Angle(bloom.LocalRotation, life.RestBloom):F1}° from rest");
        Assert.True(life.IsWet);

        var beads = bloom.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Bead").ToList();
        Assert.Equal(RoseLife.BeadCount, beads.Count);
        // With the 60 frames above this makes 3 seconds since the watering.
        engine.Host.Step(2 * 60); // every drop has landed by 2.6 s
        foreach (var bead in beads)
        {
            Assert.True(bead.Transform.LocalScale.X > 0.2f, "a bead has not landed");
            // On the petal it landed on: its layer's mesh has a vertex right under it.
            var layer = bead.Transform.Parent!.Parent!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
            // The distance to the nearest vertex of the mesh as drawn, with the bead's local
            // position compared directly with the mesh coordinates.
            var near = layer.MeshToDraw!.Vertices.Min(v => Vector3.Distance(v, bead.Transform.LocalPosition));
            Assert.True(near < 0.5f, $"a bead floats {near:F2} from the petals");
        }

        // This brings the time to 24 seconds after the watering, when the beads must be gone as
        // well as the wet state.
        engine.Host.Step(21 * 60);
        Assert.False(life.IsWet);
        Assert.All(beads, b => Assert.True(b.GameObject.IsDestroyed));
    }

    /// <summary>
    /// The angle in degrees between two rotations. The dot product of unit quaternions is the
    /// cosine of half the angle, hence the doubling: 0.9992 gives about 4.6°. The absolute value is
    /// taken because a quaternion and its negative are the same rotation, and the clamp keeps
    /// rounding above 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}

/*
 * Checks how FlowerModule puts a rose on the stage: which parts hang where, what the feeding
 * streak changes, how one model gives way to the next, and how a rose is looked up by id. A test
 * builds its own RoseStage, sets roses through Account, calls FlowerModule and reads the objects
 * under StageRoot. Account comes before the showing, since it turns the server's gene indexes into
 * the table ids that the parts are found by.
 */
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses;

public class RoseStageShowTests
{
    /// <summary>
    /// Reads the renderer on the object itself, not on its children, and its first material alone;
    /// an object without a SkinnedMeshRenderer ends the test with a null reference.
    /// </summary>
    private static Color BaseColour(GameObject go) => go.GetComponent<SkinnedMeshRenderer>()!.Materials[0].GetColor(Material.BaseColor);

    [Fact]
    public void A_fed_rose_is_assembled_from_its_gene_parts_on_the_stem_and_becomes_current()
    {
        using var stage = new RoseStage();
        // Server genes petal 2 / stamen 5: the stamen row is 102 and its second variant goes on.
        var rose = RoseStage.Account(RoseStage.Rose(42, feedingContinues: 99, inner: 0, outer: 9, close: 7))[0];
        // Holds before anything is shown: setting the account derived 102 from petal gene 2 and
        // dropped the 5 that was sent.
        Assert.Equal(102, rose.stamenShape);

        FlowerModule.Instance.ShowFlower(rose);

        var stem = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Equal("Stem", stem.Name);
        Assert.Same(RoseStage.StageRoot.Transform, stem.Transform.Parent);
        Assert.Equal(42, FlowerModule.Instance.GetCurrentFlowerID());
        Assert.Same(rose, FlowerModule.Instance.GetCurrentShowFlower());

        var top = stem.Find("Top")!;
        Assert.Equal(new[] { "Petals", "Stamen" }, top.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Leaf", stem.Find("Left")!.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Leaf", stem.Find("Right")!.Transform.GetChild(0).GameObject.Name);
        Assert.Null(top.Find("FullBloom")); // 99 is not yet full bloom

        var petals = top.Find("Petals")!;
        // petalClose goes to every petal animator as it is, outside the variant ranges too.
        Assert.All(petals.GetComponentsInChildren<Animator>(), a => Assert.Equal(7, a.GetInteger("State")));
        // Inner 0 clamps to the first variant, outer 9 to the fourth; the other variants keep the model's state.
        Assert.Equal(new[] { true, false, false }, petals.Find("Inner")!.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, false, true }, petals.Find("Outer")!.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        var stamen = top.Find("Stamen")!;
        Assert.Equal(new[] { false, true, false, false, false, false }, stamen.Find("Variants")!.Transform.Children.Select(c => c.GameObject.ActiveSelf));

        // The petal colour goes on the first material of every skinned renderer of the petals and the stamen,
        // switched-off variants included; second materials, the stem and the leaves keep their own.
        foreach (var path in new[] { "Layer1", "Inner/I1", "Outer/O4" })
            Assert.Equal(RoseStage.PetalColour, BaseColour(petals.Find(path)!));
        Assert.Equal(RoseStage.PetalColour, BaseColour(stamen));
        Assert.Equal(RoseStage.PetalColour, BaseColour(stamen.Find("Variants/S2")!));
        Assert.Equal(RoseStage.Untouched, petals.Find("Layer1")!.GetComponent<SkinnedMeshRenderer>()!.Materials[1].GetColor(Material.BaseColor));
        Assert.Equal(RoseStage.Untouched, BaseColour(stem));
        Assert.Equal(RoseStage.Untouched, BaseColour(stem.Find("Left")!.Transform.GetChild(0).GameObject));
    }

    /// <summary>
    /// A streak of 0 shows the seed, 1 to 99 the stem, and from 100 the ornament is added. 99 and
    /// 100 lie on either side of the limit, and 365 shows that the ornament stays beyond it.
    /// </summary>
    [Theory]
    [InlineData(0, "Seed", false)]
    [InlineData(1, "Stem", false)]
    [InlineData(99, "Stem", false)]
    [InlineData(100, "Stem", true)]
    [InlineData(365, "Stem", true)]
    public void The_feeding_streak_decides_between_seed_full_model_and_full_bloom(int feedingContinues, string shown, bool fullBloom)
    {
        using var stage = new RoseStage();
        var rose = RoseStage.Account(RoseStage.Rose(7, feedingContinues))[0];

        FlowerModule.Instance.ShowFlower(rose);

        var model = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Equal(shown, model.Name);
        Assert.Same(RoseStage.StageRoot.Transform, model.Transform.Parent);
        // The seed has no Top, so the path finds nothing and gives null, just as for a stem
        // without the ornament.
        Assert.Equal(fullBloom, model.Find("Top/FullBloom") is not null);
        if (feedingContinues == 0)
        {
            // The seed model stores position 7, 7, 7 and a turn of 45 degrees; showing it replaces
            // both and leaves the scale alone.
            Assert.Equal(new Vector3(0, 34, 0), model.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
            Assert.Equal(new Vector3(2, 2, 2), model.Transform.LocalScale); // as its model stores it
            Assert.Single(RoseStage.StageRoot.Transform.Children);
        }
    }

    [Fact]
    public void Showing_replaces_the_model_on_show_and_the_default_rose_is_the_first_of_the_account()
    {
        using var stage = new RoseStage();
        var roses = RoseStage.Account(RoseStage.Rose(1), RoseStage.Rose(2, feedingContinues: 0));
        

        FlowerModule.Instance.ShowDefaultFlower();
        var first = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Equal(1, FlowerModule.Instance.currentFlowerId);

        FlowerModule.Instance.ShowFlower(roses[1]);
        // The old model is checked after a step, so that a destruction finished during the frame
        // is counted.
        stage.Host.Step();
        Assert.True(first.IsDestroyed);
        // Single throws on a second child, so this also proves that the first model has left the
        // stage.
        Assert.Equal("Seed", RoseStage.StageRoot.Transform.Children.Single().GameObject.Name);
        Assert.Equal(2, FlowerModule.Instance.currentFlowerId);

        // No rose: nothing changes.
        FlowerModule.Instance.ShowFlower(null);
        // The account holds ids 1 and 2, so looking up 3 gives null and this call is a second
        // showing of no rose.
        FlowerModule.Instance.ShowFlower(FlowerModule.Instance.GetFlowerInfoByID(3));
        Assert.Equal(2, FlowerModule.Instance.currentFlowerId);
        Assert.NotNull(FlowerModule.Instance.currentShowFlowerObj);

        // An account without a rose list leaves the stage alone; an empty list clears it and keeps the id.
        AppUser.Instance.mAccountData = new AccountData();
        FlowerModule.Instance.ShowDefaultFlower();
        Assert.NotNull(FlowerModule.Instance.currentShowFlowerObj);
        // The current id is still 2, but it is looked up in the account now set, which has no
        // roses, so the model on show has no data behind it.
        Assert.Null(FlowerModule.Instance.GetCurrentShowFlower());

        RoseStage.Account();
        // Kept before the call, because currentShowFlowerObj is null afterwards and the old model
        // could no longer be checked.
        var seed = FlowerModule.Instance.currentShowFlowerObj!;
        FlowerModule.Instance.ShowDefaultFlower();
        stage.Host.Step();
        Assert.True(seed.IsDestroyed);
        Assert.Null(FlowerModule.Instance.currentShowFlowerObj);
        Assert.Empty(RoseStage.StageRoot.Transform.Children);
        Assert.Equal(2, FlowerModule.Instance.currentFlowerId);
    }

    [Fact]
    public void A_rose_lookup_takes_the_first_rose_with_the_id_and_none_without_an_account()
    {
        using var stage = new RoseStage();
        Assert.Null(FlowerModule.Instance.GetFlowerInfoByID(0)); // no account copy yet
        var roses = RoseStage.Account(RoseStage.Rose(5), RoseStage.Rose(5), RoseStage.Rose(6));
        // Two roses share id 5; comparing by identity tells the first from the second, which
        // comparing ids could not.
        Assert.Same(roses[0], FlowerModule.Instance.GetFlowerInfoByID(5));
        Assert.Same(roses[2], FlowerModule.Instance.GetFlowerInfoByID(6));
        Assert.Null(FlowerModule.Instance.GetFlowerInfoByID(9));
    }
}

/*
 * Boots the app on the resources it ships with, gives the account one rose in full bloom, and
 * checks the assembled model, its colours, its icon and the log in a single pass. The account has
 * to be set before FlowerModule is asked for the default rose, since that call takes its rose from
 * there. The log is cleared between the two, so the closing check covers the showing and the icon
 * and leaves out the boot.
 */
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.Roses;

/// <summary>A rose built from the shipped gene table and part models, as the app shows it.</summary>
public class RoseShippedModelTests
{
    [Fact]
    public void A_shipped_rose_is_assembled_from_its_gene_parts_coloured_and_pictured_without_a_logged_problem()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        engine.Boot();
        // Server genes: stem 1, petals 3 (so stamen 103), colour 5 (FF7F6AFF), leaf 2; a streak of 120 is full bloom.
        var rose = new RoseData
        {
            id = 31, scapeShape = 1, petalShape = 3, stamenShape = 0, petalColor = 5, leafShape = 2,
            petalCountInner = 2, petalCountOuter = 3, petalClose = 2, feedingContinues = 120,
        };
        AppUser.Instance.mAccountData = new AccountData { roseList = [rose] };
        engine.Log.Clear();

        FlowerModule.Instance.ShowDefaultFlower();
        var icon = FlowerModule.Instance.CreateFlowerIcon(rose);
        engine.Host.Step();

        var stem = FlowerModule.Instance.currentShowFlowerObj!;
        Assert.Same(AppMain.Ins.FlowerRoot!.Transform, stem.Transform.Parent);
        var setting = stem.GetComponent<FlowerSetting>()!;
        var onTop = setting.PetalTransform!.Children.Select(c => c.GameObject).ToList();
        // The order counts: the two indexes below take the petals as child 0 and the stamen as
        // child 1.
        Assert.Equal(3, onTop.Count); // petals, stamen, full-bloom ornament
        var petals = onTop[0];
        var stamen = onTop[1];
        Assert.NotNull(petals.GetComponent<FlowerSetting>()!.PetelInner);
        Assert.Single(setting.LeftleafTransform!.Children);
        Assert.Single(setting.RightleafTransform!.Children);

        var colour = FlowerModule.HexToColor("FF7F6AFF");
        foreach (var part in new[] { petals, stamen })
        {
            var renderers = part.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
            // Assert.All passes on an empty list, so without this the colour check below could
            // prove nothing.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.Equal(colour, r.Materials[0].GetColor(Material.BaseColor)));
        }
        Assert.All(petals.GetComponent<FlowerSetting>()!.PetalsAnimators, a => Assert.Equal(2, a.GetInteger("State")));
        // Petal gene 3 picks the third stamen variant, child 2; the 0 sent as stamenShape does not
        // count.
        Assert.True(stamen.GetComponent<FlowerSetting>()!.Stamen!.Transform.GetChild(2).GameObject.ActiveSelf);
        // Every visible part has a mesh to draw.
        Assert.All(stem.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotNull(r.Mesh));

        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Equal(256, icon.OutTexture!.Width);
        var iconLayer = RenderLayers.NameToLayer("FlowerIcon");
        // The icon object is switched off, so a search of active renderers alone could come back
        // empty.
        Assert.All(icon.FlowerRoot!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(iconLayer, r.GameObject.Layer));

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level >= Velloria.Engine.Logging.LogLevel.Warning);
    }
}

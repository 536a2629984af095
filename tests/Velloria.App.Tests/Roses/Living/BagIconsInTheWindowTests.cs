/*
 * Shows three roses in the bag, waits until their pictures are drawn and written as PNG files,
 * then empties the icon memory and opens the bag again to see the files used instead of new
 * models. Everything that touches the app goes through window.Run, because OpenGL work must stay
 * on the window's thread. The second half depends on the files the first half wrote.
 */
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>The bag's pictures drawn by the desktop renderer: kept on disk as they are made, and shown from there in a later run.</summary>
[Collection(WindowCollection.Name)]
public sealed class BagIconsInTheWindowTests(MainPageWindow window) : IClassFixture<MainPageWindow>
{
    private static RoseData Rose(int id, int petals, int colour, int streak) => new()
    {
        id = id, scapeShape = 1, petalShape = petals, stamenShape = petals, petalColor = colour, leafShape = 1,
        petalCountInner = 2, petalCountOuter = 3, petalClose = 1, feedingContinues = streak,
    };

    /// <summary>
    /// The bag must have been shown before this is called, since its UI and item table are taken as
    /// present.
    /// </summary>
    private static List<UiTexture> Pictures() =>
        RoseRows(UIManager.GetUILogic<MyFlowerUILogic>()!.getUI<MyFlowerUI>()!.ItemContent!);

    /// <summary>
    /// The row template, destroyed rows and inactive rows are left out, so the list index follows
    /// the order of the roses shown.
    /// </summary>
    private static List<UiTexture> RoseRows(UiTable table) =>
        table.Transform.Children.Select(t => t.GameObject).Where(g => g != table.RowTemplate && !g.IsDestroyed && g.ActiveSelf)
            .Select(g => g.GetComponent<FlowerItem>()!.FlowerTexture!).ToList();

    [Fact]
    public void The_pictures_go_to_disk_as_they_are_made_and_a_later_run_shows_them_from_there_without_building_a_rose()
    {
        // Roses 1 and 3 differ only in id, so three cards need just two files.
        window.Show(Rose(1, petals: 2, colour: 3, streak: 20), Rose(2, petals: 4, colour: 8, streak: 0), Rose(3, petals: 2, colour: 3, streak: 20));
        var folder = window.Run(() => Path.Combine(window.Context.Folders.PersistentDataPath, RoseIconCache.FolderName));
        var bag = window.Run(() => UIManager.GetUILogic<MyFlowerUILogic>()!);
        window.Run(() => bag.ShowUI());
        var icons = window.Run(() => FlowerModule.Instance.Icons);
        // Readiness of the icons alone is not enough: the wait also covers the files reaching the
        // disk.
        Assert.True(window.Run(() => window.Host.StepUntil(() => icons.InViewReady && Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length == 2)),
            "the two pictures (the first and the third rose look alike) were not written");
        var shown = window.Run(() => Pictures().Select(p => p.RenderTarget).ToList());
        Assert.All(shown, Assert.NotNull);

        // Each file is the picture as drawn: 256 pixels square, and not empty.
        foreach (var file in Directory.GetFiles(folder, "*.png"))
        {
            var picture = new Velloria.Engine.Resources.TextureAsset(file, File.ReadAllBytes(file));
            Assert.Equal((FlowerModel2UI.TextureSize, FlowerModel2UI.TextureSize), (picture.Width, picture.Height));
            Assert.True(new FileInfo(file).Length > 2000, Path.GetFileName(file) + " holds next to nothing");
        }

        // A later run: nothing in memory, the files on disk.
        window.Run(() =>
        {
            // The bag closes before its icons are disposed, and a frame runs before it opens
            // again; the same Icons object then serves the second showing.
            bag.CloseUI();
            icons.Dispose();
            window.Host.Step();
            bag.ShowUI();
        });
        Assert.True(window.Run(() => window.Host.StepUntil(() => icons.InViewReady, 60)), "the pictures on disk were not shown");
        window.Run(() =>
        {
            var pictures = Pictures();
            // A picture drawn in this run has a render target; one loaded from disk has a plain
            // texture instead.
            Assert.All(pictures, p => Assert.Null(p.RenderTarget));
            Assert.All(pictures, p => Assert.StartsWith("rose icon ", p.Texture!.Name, StringComparison.Ordinal));
            Assert.Same(pictures[0].Texture, pictures[2].Texture);
            // Inactive rigs are searched too, so a hidden model built for a picture would also
            // fail the test.
            Assert.DoesNotContain(Velloria.App.Core.AppMain.Ins.GameObject.GetComponentsInChildren<FlowerModel2UI>(includeInactive: true), r => !r.GameObject.IsDestroyed);
            bag.CloseUI();
        });
    }
}

using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Tests.Net;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

/// <summary>
/// The booted app on its main page (see <see cref="MainPage"/>) with the rose screens at hand, its game server a
/// stand-in on loopback that records every request and answers as the test says.
/// </summary>
internal sealed class RoseScreens : IDisposable
{
    public RoseScreens()
    {
        Page = new MainPage();
        // Unless a test answers, requests fail in transport, which is logged and dropped (no message box).
        Server = new LoopbackServer();
        NetService.Instance.SetGameServerAddr(Server.BaseUrl);
    }

    public MainPage Page { get; }

    public LoopbackServer Server { get; }

    public Velloria.App.Tests.Account.UiDriver Ui => Page.Ui;

    public static MyFlowerUILogic Bag => UIManager.GetUILogic<MyFlowerUILogic>()!;

    public static InfoBuyUILogic Info => UIManager.GetUILogic<InfoBuyUILogic>()!;

    public static FuseUILogic Fuse => UIManager.GetUILogic<FuseUILogic>()!;

    /// <summary>A rose as the server sends it (gene indexes of the shipped gene table).</summary>
    public static RoseData Rose(int id, int petals = 1, int colour = 1, int stem = 1, int leaf = 1, int streak = 3,
        string? lastFeeding = null, string? lastMating = null, int matingCD = 86400000) =>
        new()
        {
            id = id, petalShape = petals, stamenShape = petals, petalColor = colour, scapeShape = stem, leafShape = leaf,
            petalCountInner = 2, petalCountOuter = 2, petalClose = 1, feedingContinues = streak,
            lastFeeding = lastFeeding, lastMating = lastMating, matingCD = matingCD,
        };

    /// <summary>The account copy holds <paramref name="roses"/>, the first is current, and the main page is shown afresh.</summary>
    public void Home(params RoseData[] roses) => Page.Show(10, roses);

    /// <summary>The live rows of a table, in order.</summary>
    public static List<T> Rows<T>(UiTable table) where T : Component =>
        table.Transform.Children.Select(t => t.GameObject)
            .Where(g => g != table.RowTemplate && !g.IsDestroyed && g.ActiveSelf)
            .Select(g => g.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>Every icon rig below the app's root (live ones: not destroyed).</summary>
    public static List<FlowerModel2UI> LiveRigs() =>
        Velloria.App.Core.AppMain.Ins.GameObject.Transform.Children
            .Select(t => t.GameObject).Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<FlowerModel2UI>()).OfType<FlowerModel2UI>().ToList();

    /// <summary>Runs frames until the condition holds (see <see cref="Support.BootedApp.StepUntil"/>).</summary>
    public void StepUntil(string what, Func<bool> condition) => Page.StepUntil(what, condition);

    public void Dispose()
    {
        Page.Dispose();
        Server.Dispose();
    }
}

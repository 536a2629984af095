using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.FrameBench;

/// <summary>
/// Mode <c>page-paced</c>: the app in its window at its own pacing, on the main page with the bench's rose swaying
/// (signed in as in the page-work mode): the frames a second it holds, its CPU, its peak memory.
/// </summary>
internal sealed class PagePacedMode : BenchMode
{
    public override string Name => "page-paced";

    public override PhaseResult Run(BenchOptions options, string work)
    {
        var values = AppWindowRun.Run(options, () =>
        {
            AppUser.Instance.mAccountData = new AccountData { waterNum = 30, roseList = [options.Rose] };
            UIManager.GetUILogic<MainUILogic>()!.ShowMainPage();
            FlowerModule.Instance.ShowDefaultFlower();
        }, atEnd: v => v["roseMoving"] = FlowerModule.Instance.ShownLife?.IsMoving ?? false ? 1 : 0);
        return new PhaseResult(Name, values);
    }
}

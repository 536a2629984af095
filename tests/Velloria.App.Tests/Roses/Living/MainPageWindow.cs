using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Raylib;
using Velloria.Engine.Raylib.Tests;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>
/// The whole app booted in a hidden 450 × 800 window with the desktop renderer, past its splash cover, on
/// a clock that moves one frame (1/60 s) at a step. <see cref="Show"/> puts an account copy in place as a
/// sign-in leaves it and shows the main page with its first rose. OpenGL belongs to the thread that opened
/// the window, so all work runs on that thread (<see cref="Run"/>).
/// </summary>
public sealed class MainPageWindow() : AppWindow("main page window", Width, Height)
{
    public const int Width = 450, Height = 800;

    /// <summary>Puts an account copy with <paramref name="roses"/> in place and shows the main page with the first of them.</summary>
    public void Show(params RoseData[] roses)
    {
        if (StartError is not null) Assert.Fail(StartError);
        Run(() =>
        {
            AppUser.Instance.mAccountData = new AccountData { waterNum = 30, roseList = [.. roses] };
            var main = UIManager.GetUILogic<MainUILogic>()!;
            if (main.IsShow) main.CloseUI();
            main.ShowMainPage();
            FlowerModule.Instance.ShowDefaultFlower();
            Host.Step();
        });
    }

    /// <summary>Runs frames until the picture of the window is taken, and returns it.</summary>
    public CapturedFrame Capture() => Run(CaptureHere);
}

using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;
using Velloria.Engine.Timing;

namespace Velloria.FrameBench;

/// <summary>
/// The app in a window of its own, on a stepped clock, past the splash cover and on its main page with the bench's
/// rose, as after a sign-in with one rose. Disposing it shuts the app down and removes its data folder.
/// </summary>
internal sealed class MainPageRig : IDisposable
{
    private readonly string _data;

    public MainPageRig(BenchOptions options, string title, bool firstRunGuideDone = false)
    {
        _data = Path.Combine(Path.GetTempPath(), "velloria-framebench-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock();
        Context = new EngineContext(
            new EngineSetup { DataDir = _data, ProgramDir = AppContext.BaseDirectory, Clock = Clock, LogToConsole = false },
            AppLauncher.CreateComponentRegistry());
        EngineContext.Current = Context;
        Backend = new RaylibBackend(new RaylibWindowOptions { Width = options.Width, Height = options.Height, Title = title });
        Backend.Install(Context);
        Host = new HeadlessHost(Context, Clock, Backend);
        try
        {
            Start(options, firstRunGuideDone);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Start(BenchOptions options, bool firstRunGuideDone)
    {
        AppLauncher.Launch(Context);
        Host.Step(200); // past the splash cover
        // The first-run guide would stand over the rose.
        if (firstRunGuideDone) Context.Settings.SetInt(FirstRunGuide.DoneKey, 1);
        AppUser.Instance.mAccountData = new AccountData { waterNum = 30, roseList = [options.Rose] };
        UIManager.GetUILogic<MainUILogic>()!.ShowMainPage();
        FlowerModule.Instance.ShowDefaultFlower();
    }

    public ManualClock Clock { get; }
    public EngineContext Context { get; }
    public RaylibBackend Backend { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(_data, true); } catch (IOException) { }
        Backend.Dispose();
        Context.Dispose();
    }
}

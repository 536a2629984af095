using System.Globalization;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Account;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.MainScreen;

/// <summary>
/// The booted app (see <see cref="BootedApp"/>), past its splash cover, with an account copy put in place as a
/// sign-in would leave it (one rose, id <see cref="RoseId"/>, unless told otherwise) and the main page shown.
/// </summary>
internal sealed class MainPage : BootedApp
{
    public const int RoseId = 7;

    public MainPage() : base(debugLog: false, passCover: true)
    {
        // Stands in for a drawing backend: the frame's pictures are served in one colour.
        Engine.Host.Loop.AfterUpdate += ServePictures;
    }

    /// <summary>The colour of the pictures served to capture requests; none leaves them unserved, as headless.</summary>
    public (byte R, byte G, byte B)? PictureColour { get; set; }

    public const int PictureWidth = 6, PictureHeight = 4;

    private void ServePictures()
    {
        if (PictureColour is not { } c) return;
        var capture = Engine.Context.Capture;
        // Half transparent, as a window cleared without alpha may read back: the screenshot is opaque.
        foreach (var request in capture.Pending) capture.Fulfil(request, Picture(c, 128));
    }

    /// <summary>The PNG of a served picture in <paramref name="c"/>, opaque.</summary>
    public static byte[] Png((byte R, byte G, byte B) c) => Picture(c, 255).EncodePng();

    private static CapturedFrame Picture((byte R, byte G, byte B) c, byte alpha)
    {
        var rgba = new byte[PictureWidth * PictureHeight * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, alpha);
        return new CapturedFrame(PictureWidth, PictureHeight, rgba, 0);
    }

    public static MainUILogic Main => UIManager.GetUILogic<MainUILogic>()!;

    public static BottomBarUILogic Bar => UIManager.GetUILogic<BottomBarUILogic>()!;

    public static BottomMenuLogic Menu => UIManager.GetUILogic<BottomMenuLogic>()!;

    public MainUI View => Main.getUI<MainUI>() ?? throw new InvalidOperationException("The main page is not shown");

    /// <summary>A rose fed <paramref name="lastFeeding"/> (universal time), <paramref name="streak"/> days in a row.</summary>
    public static RoseData Rose(string? lastFeeding, int streak = 12, int isTrading = 0, int id = RoseId) =>
        new() { id = id, lastFeeding = lastFeeding, feedingContinues = streak, isTrading = isTrading };

    /// <summary>A universal time <paramref name="ago"/> before now, as the server writes it.</summary>
    public static string Ago(TimeSpan ago) =>
        (DateTime.UtcNow - ago).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Puts the account copy in place, makes its first rose current and shows the main page afresh.</summary>
    public void Show(int waterNum, params RoseData[] roses)
    {
        AppUser.Instance.mAccountData = new AccountData { waterNum = waterNum, roseList = [.. roses] };
        FlowerModule.Instance.currentFlowerId = roses.Length > 0 ? roses[0].id : 0;
        if (Main.IsShow) Main.CloseUI();
        Main.ShowMainPage();
        Engine.Host.Step();
    }

    /// <summary>Runs <paramref name="action"/> with the app's debug log on, which the run's setting may keep off.</summary>
    public void WithDebugLog(Action action)
    {
        var debug = Velloria.App.Diag.GameDebug.isPrintDebugInfo;
        Velloria.App.Diag.GameDebug.isPrintDebugInfo = true;
        try
        {
            action();
        }
        finally
        {
            Velloria.App.Diag.GameDebug.isPrintDebugInfo = debug;
        }
    }

    public static bool Enabled(UiButton? button) => button?.IsEnabled ?? throw new InvalidOperationException("No such button");
}

using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Pathfinding;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.App.Util;

namespace Velloria.App.Core;

/// <summary>
/// Returns every manager, module and registry of the app to its first-use state, so that one
/// process can boot the app more than once (the headless tests do).
/// </summary>
internal static class AppStatics
{
    public static void ResetAll()
    {
        AppMain.Reset();
        App.Reset();
        LogicMain.Reset();
        GameLogic.Reset();
        SplashUI.Reset();
        Timer.Reset();
        TaskManager.Reset();
        TableManager.Reset();
        TableRegister.Reset();
        TableQuery.Reset();
        GameDebug.Reset();
        UpLoadLog.Reset();
        ResourceManager.Reset();
        NetService.Reset();
        NetModule.Reset();
        UserModule.Reset();
        LoginModule.Reset();
        FlowerModule.Reset();
        ARModule.Reset();
        AppUser.Reset();
        UIManager.Reset();
        UIBehaviourDefine.Reset();
        BagModule.Reset();
        SmsNoticeBanner.Reset();
        AstarV2.Reset();
        Sys.Reset();
        GameStateManager.Reset();
        EventCenter.Reset();
        SceneManager.Reset();
        GameHelper.ResetBridge();
        ResourceLoader.Reset();
        AudioManager.ResetStatics();
        AudioSourceManager.Reset();
    }
}

using System;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.App.Ui;

/// <summary>
/// Base of every screen's logic object. The logic object lives for the whole run and holds the
/// screen's state; the screen object is made afresh from its resource on every show and destroyed
/// on every close, so anything a screen must remember belongs here or is rebuilt in <see cref="OnShow"/>.
/// </summary>
public abstract class UILogic
{
    /// <summary>The screen object while the screen is shown; none before the first show and after a close.</summary>
    public GameObject? uiObject;

    /// <summary>The screen's row of the screen table, bound once at start-up.</summary>
    public UILoadTable? Config;

    private Action<bool, GameObject?>? _onLoaded;

    /// <summary>True from the moment the screen object exists until the screen is closed.</summary>
    public bool IsShow { get; private set; }

    /// <summary>Called once, right after <see cref="Config"/> has been bound.</summary>
    public virtual void OnInitilize() { }

    public virtual void Create(GameObject ui_Object) => uiObject = ui_Object;

    /// <summary>Called when the screen object has been made and placed under the UI root.</summary>
    public virtual void OnShow() { }

    /// <summary>Called when the screen has closed: its object is destroyed and the manager no longer lists it.</summary>
    public virtual void OnClose() { }

    /// <summary>
    /// Shows the screen: makes its object from the screen's resource under the UI root, runs
    /// <see cref="OnShow"/>, then lets the manager close the other screens of its group.
    /// Nothing happens when the screen is already shown or has no row of the screen table;
    /// when the resource cannot be loaded the screen stays closed.
    /// </summary>
    public void ShowUI()
    {
        if (IsShow) return;
        var config = Config;
        if (config is null)
        {
            GameDebug.LogWarning("Screen " + GetType().Name + " has no row in the screen table and cannot be shown");
            return;
        }
        _onLoaded ??= OnScreenLoaded;
        ResourceManager.Instance.GetResourceById(config.ResourceID, null, _onLoaded, null, true);
        // The resource manager completes before it returns, so IsShow now tells whether the object was made.
        if (IsShow) UIManager.Instance.UIShow(config.ID);
    }

    private void OnScreenLoaded(bool isSucceed, GameObject? template)
    {
        if (!isSucceed || template is null) return;
        var root = AppMain.Ins?.UI_Root;
        var instance = EngineContext.Running.World.Instantiate(template, root is { IsDestroyed: false } ? root.Transform : null);
        instance.Transform.ResetLocal();
        uiObject = instance;
        OnShow();
        IsShow = true;
    }

    /// <summary>
    /// Closes the screen: destroys its object (the engine removes it at the end of the frame),
    /// tells the manager, then runs <see cref="OnClose"/>. A screen without an object only
    /// forgets that it was shown.
    /// </summary>
    public void CloseUI()
    {
        if (uiObject is { IsDestroyed: false } screen)
        {
            screen.Destroy();
            uiObject = null;
            if (Config is not null) UIManager.Instance.UIClose(Config.ID);
            OnClose();
        }
        IsShow = false;
    }

    /// <summary>The logic object of another screen.</summary>
    public T? getLogic<T>() where T : UILogic => UIManager.GetUILogic<T>();

    /// <summary>The screen component of type T on this screen's object, or none while the screen has no object.</summary>
    public T? getUI<T>() where T : BaseUIInterface => uiObject?.GetComponent<T>();
}

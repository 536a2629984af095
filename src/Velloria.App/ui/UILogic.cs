namespace Velloria.App.Ui;

/// <summary>Base of every screen's logic object: lives for the whole run, holds the screen's state.</summary>
public abstract class UILogic
{
    /// <summary>The screen object while the screen is shown.</summary>
    public GameObject? uiObject;

    /// <summary>The screen's row of the screen table.</summary>
    public UILoadTable? Config;

    public bool IsShow;

    public virtual void OnInitilize() { }

    public virtual void Create(GameObject ui_Object) => uiObject = ui_Object;

    public virtual void OnShow() { }

    public virtual void OnClose() { }
}

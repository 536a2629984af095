using Velloria.Engine;

namespace Velloria.App.Ui;

/// <summary>
/// Base of every screen class: the main component on the root of a screen object. It holds the
/// screen's widgets and handles their events; its class name is the screen's name in the registry.
/// </summary>
[BoundByTemplate]
public abstract class BaseUIInterface : Component
{
    /// <summary>Closes the screen that owns this object.</summary>
    public virtual void Close() => UIManager.Instance.CloseUI(GetType().Name);

    /// <summary>The logic object of a screen.</summary>
    public T? getLogic<T>() where T : UILogic => UIManager.GetUILogic<T>();
}

namespace Velloria.App.Ui;

/// <summary>Base of every screen class: the main component of a screen object.</summary>
public abstract class BaseUIInterface : Component
{
    public virtual void Close() { }
}

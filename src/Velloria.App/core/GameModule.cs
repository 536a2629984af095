namespace Velloria.App.Core;

/// <summary>Base of the game modules. Modules do their periodic work through timers, not per frame.</summary>
public abstract class GameModule
{
    public virtual GameModule Init() => this;

    public virtual void Update() { }

    public virtual void Destory() { }
}

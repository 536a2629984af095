namespace Velloria.App.Scenes;

/// <summary>Data that belongs to one scene, with hooks for its loading and release.</summary>
public class SceneData
{
    public GameScene? Owner;

    public void Load() => OnLoad();

    public void Release() => OnRelease();

    protected virtual void OnLoad()
    {
    }

    protected virtual void OnRelease()
    {
    }
}

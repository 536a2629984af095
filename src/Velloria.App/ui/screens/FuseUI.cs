namespace Velloria.App.Ui.Screens;

/// <summary>The fuse screen's view.</summary>
public sealed class FuseUI : BaseUIInterface
{
}

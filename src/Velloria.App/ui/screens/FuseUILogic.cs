namespace Velloria.App.Ui.Screens;

/// <summary>The fuse screen: two roses make a new one.</summary>
public sealed class FuseUILogic : UILogic
{
}

namespace Velloria.App.Ui.Screens;

/// <summary>The view of the list of the user's own roses.</summary>
public sealed class MyFlowerUI : BaseUIInterface
{
}

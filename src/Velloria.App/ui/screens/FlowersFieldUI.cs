namespace Velloria.App.Ui.Screens;

/// <summary>The flower field's view: a filterable list of other users' roses.</summary>
public sealed class FlowersFieldUI : BaseUIInterface
{
}

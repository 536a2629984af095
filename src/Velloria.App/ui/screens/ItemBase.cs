namespace Velloria.App.Ui.Screens;

/// <summary>
/// A row of a list screen: the component on the root of each row a table makes from its row template.
/// The screen that fills the list sets what the row stands for and what its click does.
/// </summary>
public class ItemBase : Component
{
    /// <summary>What the row stands for: a rose id, a shop row id or a gift's rose id.</summary>
    [NotSerialized]
    public int ID;

    /// <summary>The shop item type of a shop row.</summary>
    [NotSerialized]
    public int Type;

    /// <summary>The shop product id of a shop row.</summary>
    [NotSerialized]
    public string ProductID = string.Empty;
}

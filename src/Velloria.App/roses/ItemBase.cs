using Velloria.Engine;

namespace Velloria.App.Roses;

/// <summary>
/// What every list row knows: the id it stands for (a rose id, a shop row id or a gift's rose id),
/// the shop item type of a shop row, and the shop product id.
/// </summary>
public class ItemBase : Component
{
    public int ID;

    public int Type;

    public string? ProductID;
}

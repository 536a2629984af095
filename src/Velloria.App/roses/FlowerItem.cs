namespace Velloria.App.Roses;

/// <summary>A row of a rose or product list. The list screens give it its widgets and clicks.</summary>
public class FlowerItem : Component
{
}

namespace Velloria.App.Scenes;

/// <summary>An object to be made from a resource template: its name and the template's resource id.</summary>
public class ObjectData
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Resource id of the object's template.</summary>
    public int templetID { get; set; }
}

namespace Velloria.Engine.Scene3D;

/// <summary>
/// Draws a mesh at its object's placement with its materials, for the cameras whose culling mask
/// holds the object's layer. The first material shades the mesh; each further one draws it again over it.
/// </summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh;

    public List<Material> Materials = new();

    /// <summary>Among transparent meshes at the same distance, the higher order is drawn later (on top).</summary>
    public int SortingOrder;

    /// <summary>The first material, or null.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    /// <summary>The first material, made (lit, white) when there is none.</summary>
    public Material EnsureMaterial()
    {
        if (Materials.Count == 0) Materials.Add(new Material());
        return Materials[0];
    }

    /// <summary>The mesh to draw this frame (a deformed copy for renderers that deform).</summary>
    public virtual Mesh? MeshToDraw => Mesh;

    /// <summary>Brings what is drawn up to date; the backend calls it once per frame before drawing.</summary>
    public virtual void PrepareForDrawing() { }
}

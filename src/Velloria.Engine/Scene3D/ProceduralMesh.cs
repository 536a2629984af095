namespace Velloria.Engine.Scene3D;

/// <summary>
/// A mesh made by code from the component's own parameters (its public fields, written in the
/// template). When the object is created — every instance of a template — <see cref="Build"/> fills a
/// new mesh owned by this component, which is handed to the <see cref="MeshRenderer"/> on the same
/// object. Change parameters later and call <see cref="Rebuild"/>.
/// </summary>
public abstract class ProceduralMesh : Component
{
    private Mesh? _mesh;

    /// <summary>The mesh this component made (null before it was first built).</summary>
    public Mesh? BuiltMesh => _mesh;

    /// <summary>
    /// Fills <paramref name="mesh"/> (empty when called) from the parameters. Normals left empty are
    /// made smooth afterwards (<see cref="Mesh.RecalculateNormals"/>).
    /// </summary>
    protected abstract void Build(Mesh mesh);

    /// <summary>Builds the mesh again from the current parameters and hands it to the renderer.</summary>
    public Mesh Rebuild()
    {
        _mesh ??= new Mesh(GetType().Name);
        _mesh.Clear();
        Build(_mesh);
        var problem = _mesh.Validate();
        if (problem is not null) throw new InvalidOperationException($"{GetType().Name} on '{GameObject?.Name}' built a bad mesh: {problem}");
        if (_mesh.Normals.Length != _mesh.VertexCount) _mesh.RecalculateNormals();
        var renderer = GameObject?.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Mesh = _mesh;
        return _mesh;
    }

    protected sealed override void OnCreate() => Rebuild();
}

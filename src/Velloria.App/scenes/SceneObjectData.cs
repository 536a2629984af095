using System.Numerics;

namespace Velloria.App.Scenes;

/// <summary>An object placed in a scene: where it stands, how it is turned (Euler angles) and its scale.</summary>
public class SceneObjectData : ObjectData
{
    public Vector3 Position { get; set; }

    public Vector3 Rotate { get; set; }

    /// <summary>Unset means 0,0,0, as written in the scene data.</summary>
    public Vector3 Scale { get; set; }
}

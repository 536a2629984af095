using System.Numerics;

namespace Velloria.App.Scenes;

/// <summary>An object made after a delay at a position.</summary>
public class InitializationSpriteData : ObjectData
{
    public Vector3 Position { get; set; }

    public float DelayCreateTime { get; set; }
}

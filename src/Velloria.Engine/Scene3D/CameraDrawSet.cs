namespace Velloria.Engine.Scene3D;

/// <summary>
/// What one camera draws in a frame: its renderers, lights, ambient light, particle effects and blur.
/// Keep one and fill it again each frame (<see cref="SceneRenderList.Gather"/>): the lists are reused.
/// </summary>
public sealed class CameraDrawSet
{
    public Camera? Camera { get; internal set; }

    public List<MeshRenderer> Renderers { get; } = new();

    /// <summary>The lights on the camera's layers, in tree order (the shader takes the first <see cref="SceneRenderList.MaxLights"/>).</summary>
    public List<Light> Lights { get; } = new();

    public List<ParticleEffect> Particles { get; } = new();

    /// <summary>The first ambient light on the camera's layers, or null for the default.</summary>
    public AmbientLight? Ambient { get; internal set; }

    /// <summary>The enabled blur on the camera's object, or null.</summary>
    public PostBlur? Blur { get; internal set; }

    public void Clear()
    {
        Camera = null;
        Renderers.Clear();
        Lights.Clear();
        Particles.Clear();
        Ambient = null;
        Blur = null;
    }
}

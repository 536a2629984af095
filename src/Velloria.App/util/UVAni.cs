using System.Numerics;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Util;

/// <summary>Scrolls the main texture of its object's material: the offset moves by the speeds each second.</summary>
public sealed class UVAni : Component
{
    public float fUVMoveSpeedX = 2.0f;

    public float fUVMoveSpeedY = 2.0f;

    public Vector2 offset;

    private MeshRenderer? _renderer;

    protected override void OnUpdate()
    {
        _renderer ??= GameObject.GetComponent<MeshRenderer>();
        var material = _renderer?.Material;
        if (material is null) return;
        var dt = EngineContext.Running.Time.DeltaTime;
        offset += new Vector2(dt * fUVMoveSpeedX, dt * fUVMoveSpeedY);
        material.MainTextureOffset = offset;
    }
}

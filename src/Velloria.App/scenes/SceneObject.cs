using System;
using System.Collections.Generic;
using System.Linq;
using Velloria.Engine;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Scenes;

/// <summary>
/// An object placed in a scene: raises <see cref="Click"/> and <see cref="Hover"/> on the toolkit's
/// click and hover messages, and can put an extra material in place of the last one of a part.
/// </summary>
public sealed class SceneObject : UiHandler
{
    public GameObject? JiaoBiao;

    public GameObject? Suo;

    /// <summary>The parts whose renderer materials can be switched.</summary>
    public GameObject[]? Render;

    /// <summary>Per part: its renderer's material count when the component was created, minus 1.</summary>
    [Velloria.Engine.NotSerialized]
    public int[] shaderLength = [];

    /// <summary>The object's name in the scene.</summary>
    public string Name = string.Empty;

    public event EventHandler? Click;

    public event EventHandler? Hover;

    public void SetPosition(float x, float y, float z) => Transform.LocalPosition = new System.Numerics.Vector3(x, y, z);

    /// <summary>A turn by these Euler angles, relative to the present rotation.</summary>
    public void SetRotate(float x, float y, float z) => Transform.Rotate(new System.Numerics.Vector3(x, y, z));

    public void SetScale(float x, float y, float z) => Transform.LocalScale = new System.Numerics.Vector3(x, y, z);

    /// <summary>Part <paramref name="index"/> keeps its first materials and gets a new one of <paramref name="shader"/> in place of its last.</summary>
    public void AddNewMaterial(string shader, int index)
    {
        var renderer = RendererOf(index);
        if (renderer is null) return;
        var kept = shaderLength[index];
        var materials = new List<Material>(kept + 1);
        for (var i = 0; i < kept && i < renderer.Materials.Count; i++) materials.Add(renderer.Materials[i]);
        materials.Add(new Material(shader));
        renderer.Materials = materials;
    }

    /// <summary>Every part whose material count changed goes back to its first materials.</summary>
    public void DelLastMaterial()
    {
        for (var i = 0; i < shaderLength.Length; i++)
        {
            var renderer = RendererOf(i);
            if (renderer is null || renderer.Materials.Count == shaderLength[i]) continue;
            renderer.Materials = renderer.Materials.Take(shaderLength[i]).ToList();
        }
    }

    protected override void OnCreate()
    {
        if (Render is null) return;
        shaderLength = new int[Render.Length];
        for (var i = 0; i < Render.Length; i++) shaderLength[i] = (RendererOf(i)?.Materials.Count ?? 0) - 1;
    }

    protected override void OnPointerEnter() => Hover?.Invoke(this, EventArgs.Empty);

    protected override void OnPointerClick(System.Numerics.Vector2 design) => Click?.Invoke(this, EventArgs.Empty);

    private MeshRenderer? RendererOf(int index) =>
        Render is not null && index >= 0 && index < Render.Length ? Render[index]?.GetComponent<MeshRenderer>() : null;
}

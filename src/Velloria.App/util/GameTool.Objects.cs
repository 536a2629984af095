using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Util;

/// <summary>Making, switching and destroying scene objects.</summary>
public static partial class GameTool
{
    /// <summary>A copy of <paramref name="go"/> under its own parent (see <see cref="Inst(GameObject, Transform?)"/>).</summary>
    public static GameObject Inst(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return Inst(go, go.Transform.Parent);
    }

    /// <summary>
    /// A copy of <paramref name="go"/> named exactly as it is, under <paramref name="parent"/> when one is
    /// given (else at the top of the scene); a copied renderer without a material takes
    /// <paramref name="go"/>'s, and the copy takes <paramref name="go"/>'s local position, angles and scale.
    /// </summary>
    public static GameObject Inst(GameObject go, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(go);
        var copy = WorldFor(go, parent).Instantiate(go, parent);
        copy.Name = go.Name;
        var renderer = copy.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Material is null && go.GetComponent<MeshRenderer>()?.Material is { } material)
        {
            renderer.Materials.Add(material.Copy());
        }

        CopyLocal(go.Transform, copy.Transform);
        return copy;
    }

    /// <summary>As <see cref="Inst(GameObject, Transform?)"/>, then placed at the world position.</summary>
    public static GameObject Inst(GameObject go, Transform? parent, Vector3 position)
    {
        var copy = Inst(go, parent);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>As <see cref="Inst(GameObject, Transform?)"/>, then turned to the world rotation.</summary>
    public static GameObject Inst(GameObject go, Transform? parent, Quaternion rotation)
    {
        var copy = Inst(go, parent);
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>As <see cref="Inst(GameObject, Transform?)"/>, then placed at the world position and turned to the world rotation.</summary>
    public static GameObject Inst(GameObject go, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var copy = Inst(go, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>
    /// A copy of <paramref name="comp"/>'s object, returning the copy's matching component; the copy is
    /// named as the original, and takes its local placement only when a parent is given.
    /// </summary>
    public static T Inst<T>(T comp, Transform? parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(comp);
        var go = comp.GameObject;
        var copy = WorldFor(go, parent).Instantiate(go, parent);
        copy.Name = go.Name;
        if (parent is not null) CopyLocal(go.Transform, copy.Transform);
        return MatchingComponent(comp, copy);
    }

    public static T Inst<T>(T comp) where T : Component => Inst(comp, comp.Transform.Parent);

    public static T Inst<T>(T comp, Transform? parent, Vector3 position)
        where T : Component
    {
        var copy = Inst(comp, parent);
        copy.Transform.Position = position;
        return copy;
    }

    public static T Inst<T>(T comp, Transform? parent, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var copy = Inst(comp, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Sets the active flag of each object (absent ones are skipped).</summary>
    public static void SetActive(bool state, params GameObject?[] x)
    {
        foreach (var go in x) go?.SetActive(state);
    }

    /// <summary>Sets the active flag of each transform's object (absent ones are skipped).</summary>
    public static void SetActive(bool state, params Transform?[] x)
    {
        foreach (var t in x) t?.GameObject.SetActive(state);
    }

    /// <summary>
    /// Switches a widget tree: on, the object and every object under it become active (so widgets
    /// switched off inside it show again); off, the object alone is switched off.
    /// </summary>
    public static void SetActiveTree(bool state, GameObject? go)
    {
        if (go is null) return;
        if (!state)
        {
            go.SetActive(false);
            return;
        }

        ActivateAll(go.Transform);
    }

    /// <summary>Active in the hierarchy: itself and every parent switched on.</summary>
    public static bool IsActive(GameObject? obj) => obj is not null && !obj.IsDestroyed && obj.ActiveInHierarchy;

    /// <summary>
    /// Destroys each element: an object, a component's object, every element of a nested collection (the
    /// values of a map from text to a texture or text widget), or an asset that holds native resources.
    /// </summary>
    public static void Destroy(params object?[] elements)
    {
        foreach (var e in elements) DestroyOne(e);
    }

    private static void DestroyOne(object? e)
    {
        switch (e)
        {
            case null:
                return;
            case GameObject go:
                go.Destroy();
                return;
            case Component c:
                c.GameObject.Destroy();
                return;
            case IDictionary<string, UiTexture> textures:
                foreach (var v in textures.Values) DestroyOne(v);
                return;
            case IDictionary<string, UiLabel> labels:
                foreach (var v in labels.Values) DestroyOne(v);
                return;
            case string:
                return;
            case IEnumerable items:
                foreach (var item in items) DestroyOne(item);
                return;
            case IDisposable disposable:
                disposable.Dispose();
                return;
        }
    }

    private static void ActivateAll(Transform t)
    {
        t.GameObject.SetActive(true);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) ActivateAll(children[i]);
    }

    private static World WorldFor(GameObject go, Transform? parent) =>
        parent?.GameObject.World ?? go.World ?? EngineContext.Running.World;

    private static void CopyLocal(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalEulerAngles = from.LocalEulerAngles;
        to.LocalScale = from.LocalScale;
    }

    /// <summary>The copy's component of the same type at the same place among its object's components.</summary>
    private static T MatchingComponent<T>(T original, GameObject copy)
        where T : Component
    {
        var index = 0;
        foreach (var c in original.GameObject.Components)
        {
            if (ReferenceEquals(c, original)) break;
            if (c.GetType() == original.GetType()) index++;
        }

        foreach (var c in copy.Components)
        {
            if (c.GetType() != original.GetType()) continue;
            if (index-- == 0) return (T)c;
        }

        throw new InvalidOperationException("The copy of '" + copy.Name + "' has no " + original.GetType().Name);
    }
}

using System;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// Sits on every part of a rose model. Its references are set on the part's model: the petal
/// animators, the attach points a stem offers to the other parts, and the parents of the
/// switchable petal layers and stamens (one child per variant).
/// </summary>
public sealed class FlowerSetting : Component
{
    /// <summary>The animator parameter that opens or closes the petals.</summary>
    internal const string StateParameter = "State";

    /// <summary>Inner petal layer variants a model offers at most.</summary>
    internal const int InnerVariants = 3;

    /// <summary>Outer petal layer variants a model offers at most.</summary>
    internal const int OuterVariants = 4;

    /// <summary>Petal animators, driven by the integer parameter "State".</summary>
    public Animator[] PetalsAnimators = [];

    /// <summary>On a stem: where the petals, the stamen and the full-bloom ornament go.</summary>
    public Transform? PetalTransform;

    /// <summary>On a stem: where the left leaf goes.</summary>
    public Transform? LeftleafTransform;

    /// <summary>On a stem: where the right leaf goes.</summary>
    public Transform? RightleafTransform;

    /// <summary>Parent of the inner petal layer variants.</summary>
    public GameObject? PetelInner;

    /// <summary>Parent of the outer petal layer variants.</summary>
    public GameObject? PetalOuter;

    /// <summary>Parent of the stamen variants.</summary>
    public GameObject? Stamen;

    /// <summary>
    /// Sets the part up: every petal animator gets "State" = <paramref name="blow"/> as it is; with
    /// <paramref name="isdetails"/> the inner (1..3) and outer (1..4) petal layer variants are switched on, the
    /// counts clamped into range; the first material of every skinned renderer in the part gets the colour.
    /// </summary>
    public void init(Color color, bool isdetails, int blow, int innernum, int outernum)
    {
        foreach (var animator in PetalsAnimators)
            animator?.SetInteger(StateParameter, blow);

        if (isdetails)
        {
            SwitchOnVariant(PetelInner, Math.Clamp(innernum, 1, InnerVariants), "inner petal layer");
            SwitchOnVariant(PetalOuter, Math.Clamp(outernum, 1, OuterVariants), "outer petal layer");
        }

        foreach (var renderer in GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (renderer.Materials.Count > 0) renderer.Materials[0].SetColor(Material.BaseColor, color);
            else GameDebug.LogWarning("Rose part '" + renderer.GameObject.Name + "' has a renderer without a material; it is not coloured");
        }
    }

    /// <summary>Switches on stamen variant <paramref name="num"/> (counted from 1).</summary>
    public void SetStamen(int num) => SwitchOnVariant(Stamen, num, "stamen");

    private void SwitchOnVariant(GameObject? parent, int num, string what)
    {
        if (parent is null)
        {
            GameDebug.LogWarning("Rose part '" + GameObject.Name + "' has no " + what + " variants; variant " + num + " is not switched on");
            return;
        }
        var index = num - 1;
        if (index < 0 || index >= parent.Transform.ChildCount)
        {
            GameDebug.LogWarning("Rose part '" + GameObject.Name + "' has no " + what + " variant " + num + " (it has " + parent.Transform.ChildCount + ")");
            return;
        }
        parent.Transform.GetChild(index).GameObject.SetActive(true);
    }
}

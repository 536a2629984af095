using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses;

/// <summary>
/// How a rose grows and lives: the stage its feeding streak has brought it to (the growth table), the
/// pose its model is built in for that stage, and, for the rose on show, its life on the page
/// (<see cref="RoseLife"/>): idle motion, the response to a watering, and the flourish when a feeding has
/// brought it into a new stage.
/// </summary>
public sealed partial class FlowerModule
{
    /// <summary>The petal animators' parameter that takes the stage's <see cref="GrowthStage.Growth"/>.</summary>
    internal const string GrowthParameter = "Growth";

    /// <summary>The sparkle that plays when a rose grows into a new stage.</summary>
    internal const string GrowBurstPath = "Effects/GrowBurst";

    /// <summary>Seconds a watering stays on the rose (its beads) after the feeding answer.</summary>
    internal const float WetSeconds = RoseLife.DryAt;

    /// <summary>Tells the rose on show to stand still while a popup is open over the page (made once, so asking costs nothing).</summary>
    private Func<bool>? _holdLife;

    private bool _loggedGrowthTable;
    private int _shownId = int.MinValue;
    private int _shownLevel = -1;
    private int _wateredId = int.MinValue;
    private double _wateredAt = double.NegativeInfinity;

    /// <summary>The life of the rose on show (none for a seed or an empty stage).</summary>
    public RoseLife? ShownLife { get; private set; }

    /// <summary>The stages of the growth table, in order (the defaults, logged once, when the table cannot be read).</summary>
    public IReadOnlyList<GrowthStage> GrowthStages()
    {
        var table = EngineContext.Running.Resources.LoadTemplate(RoseGrowth.Path)?.GetComponent<RoseGrowth>();
        if (table is { Stages.Count: > 0 } && table.Stages[0].FromDay >= 1) return table.Stages;
        if (!_loggedGrowthTable)
        {
            _loggedGrowthTable = true;
            GameDebug.LogWarning("The growth table " + RoseGrowth.Path + " is missing or starts before day 1; the built-in stages are used");
        }
        return RoseGrowth.Defaults;
    }

    /// <summary>
    /// How far a rose has grown: 0 a seed (never fed), 1 to the number of stages for the stages of the growth
    /// table, one more for a rose in full bloom with its ornament (a streak of 100 or more).
    /// </summary>
    public int GrowthLevel(RoseData rd)
    {
        if (rd.feedingContinues == 0) return 0;
        var stages = GrowthStages();
        if (rd.feedingContinues >= FullBloomStreak) return stages.Count + 1;
        return RoseGrowth.IndexFor(stages, rd.feedingContinues) + 1;
    }

    /// <summary>The index of the stage of the growth table a rose's model is built in; -1 for a seed.</summary>
    public int StageIndexOf(RoseData rd) => rd.feedingContinues == 0 ? -1 : RoseGrowth.IndexFor(GrowthStages(), rd.feedingContinues);

    /// <summary>The stage of the growth table a rose's model is built in (none for a seed).</summary>
    public GrowthStage? StageOf(RoseData rd)
    {
        if (rd.feedingContinues == 0) return null;
        var stages = GrowthStages();
        return stages[RoseGrowth.IndexFor(stages, rd.feedingContinues)];
    }

    /// <summary>Builds the petals and their bloom in the pose of <paramref name="stage"/>: open as far as the stage, at its size.</summary>
    private static void ApplyStage(FlowerSetting? petals, Transform bloom, GrowthStage stage)
    {
        if (petals is not null)
            foreach (var animator in petals.PetalsAnimators)
                animator?.SetInteger(GrowthParameter, stage.Growth);
        bloom.LocalScale = Vector3.One * stage.BloomScale;
    }

    /// <summary>
    /// Brings a model just built on the stage to life: at its pose at once, unless the same rose was on show a
    /// stage lower a moment ago (a feeding brought it on), when it grows into its new stage before the eyes.
    /// </summary>
    private void Enliven(RoseData rd, GameObject stem)
    {
        var level = GrowthLevel(rd);
        var grew = rd.id == _shownId && _shownLevel >= 0 && level > _shownLevel;
        var previous = _shownLevel;
        _shownId = rd.id;
        _shownLevel = level;

        var petals = PetalAnchor(stem).GameObject.GetComponentInChildren<FlowerSetting>();
        var animators = stem.GetComponentsInChildren<Animator>();
        if (grew && previous >= 1 && petals is not null)
        {
            // From the pose of the stage it had: snapped there, then eased to the new one.
            var stages = GrowthStages();
            var from = stages[Math.Min(previous, stages.Count) - 1].Growth;
            foreach (var a in petals.PetalsAnimators) a?.SetInteger(GrowthParameter, from);
            foreach (var a in animators) a.Snap();
            foreach (var a in petals.PetalsAnimators) a?.SetInteger(GrowthParameter, StageOf(rd)!.Growth);
        }
        else
        {
            foreach (var a in animators) a.Snap();
        }

        var life = stem.AddComponent<RoseLife>();
        life.Hold = _holdLife ??= PopupOpen;
        ShownLife = life;
        if (grew)
        {
            life.Grow(sprout: previous == 0);
            var burst = ResourceManager.Instance.GetUIResByPath(GrowBurstPath);
            if (burst is not null) burst.Transform.SetParent(PetalAnchor(stem), worldPositionStays: false);
            else GameDebug.LogWarning("No growth sparkle at " + GrowBurstPath);
        }
        var wet = EngineContext.Running.Time.RealtimeSinceStartup - _wateredAt;
        if (rd.id == _wateredId && wet < WetSeconds) life.Water((float)wet);
    }

    /// <summary>The rose on show has been watered (its feeding answered): it responds on the page.</summary>
    private void Watered(int id)
    {
        _wateredId = id;
        _wateredAt = EngineContext.Running.Time.RealtimeSinceStartup;
        if (id == currentFlowerId) ShownLife?.Water();
    }

    /// <summary>
    /// Whether something lies over the main page's rose: the page itself is not shown, another screen than
    /// the page and its bottom bar is, or a message box is open.
    /// </summary>
    internal bool PopupOpen()
    {
        var shown = _ui.showedUIList;
        if (!shown.ContainsKey(UIIdentifyDefine.UI_Main)) return true;
        foreach (var id in shown.Keys)
            if (id != UIIdentifyDefine.UI_Main && id != UIIdentifyDefine.UI_BottomBar) return true;
        var root = AppMain.Ins?.UI_Root;
        if (root is null) return false;
        var children = root.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<MessagBoxUI>() is not null) return true;
        }
        return false;
    }
}

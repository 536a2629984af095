using System;
using System.Numerics;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// A row of the questions page: a question that folds open to show its answer. A click on
/// <see cref="Button_Sliced"/> opens or closes it; the arrow turns to 90 degrees about z when the
/// row has just opened and to 180 degrees when it has just closed.
/// </summary>
[BoundByTemplate]
public sealed class QuestItem : ItemBase
{
    /// <summary>Arrow turns, in degrees about z, after opening and after closing.</summary>
    public const float OpenedAngle = 90f, ClosedAngle = 180f;

    public UiLabel? Title;

    /// <summary>The answer; shown while the row is open.</summary>
    public UiLabel? Content;

    /// <summary>The fold arrow.</summary>
    public UiSprite? Arror;

    /// <summary>The button over the question line.</summary>
    public UiButton? Button_Sliced;

    /// <summary>The row's card; it grows to hold the answer.</summary>
    public UiSprite? Background;

    /// <summary>Height of the closed row (the question line), design units.</summary>
    public float ClosedHeight = 56f;

    /// <summary>Room below the answer inside the open card.</summary>
    public float AnswerPadding = 16f;

    [NotSerialized]
    public bool isOpen;

    /// <summary>Raised after the row opened or closed, so the list can make room.</summary>
    [NotSerialized]
    public Action<QuestItem>? Folded;

    protected override void OnCreate()
    {
        if (Button_Sliced is not null) Button_Sliced.Click += OnSlicedClick;
        ShowFold();
    }

    /// <summary>The row's height now: the question line, and the answer while open.</summary>
    public float Height => isOpen && Content is not null ? ClosedHeight + Content.TextHeight + AnswerPadding : ClosedHeight;

    private void OnSlicedClick(UiButton button)
    {
        isOpen = !isOpen;
        if (Arror is not null) Arror.Transform.LocalEulerAngles = new Vector3(0, 0, isOpen ? OpenedAngle : ClosedAngle);
        ShowFold();
        Folded?.Invoke(this);
    }

    // The card and the answer follow the fold; the question line stays where it is.
    private void ShowFold()
    {
        if (Content is not null)
        {
            Content.GameObject.SetActive(isOpen);
            var textHeight = Content.TextHeight;
            Content.Size = Content.Size with { Y = textHeight };
            var p = Content.Transform.LocalPosition;
            Content.Transform.LocalPosition = p with { Y = ClosedHeight * 0.5f + textHeight * 0.5f };
        }
        if (Background is not null)
        {
            var height = Height;
            Background.Size = Background.Size with { Y = height };
            var p = Background.Transform.LocalPosition;
            Background.Transform.LocalPosition = p with { Y = (height - ClosedHeight) * 0.5f };
        }
    }
}

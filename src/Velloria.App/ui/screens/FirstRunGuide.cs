using System;
using Velloria.App.Net;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The first-run guide on the main page: three short steps that lead a new gardener to the first watering
/// (the rose, the water button, the countdown to tomorrow). It shows only while it has never been finished or
/// skipped on this install and the rose on show has never been fed; reaching the last step or skipping it
/// marks it done in the settings, so it never comes back. The look is the template's; this is its behaviour.
/// </summary>
public sealed class FirstRunGuide : Component
{
    /// <summary>The settings key that marks the guide done on this install.</summary>
    public const string DoneKey = "guide.first_watering";

    /// <summary>The steps: title and text of each; the second waits for the watering.</summary>
    public static readonly (string Title, string Text)[] Steps =
    [
        ("Your first rose", "It came sprouted: today is day 1 of its growth streak."),
        ("Water it once a day", "Tap Water. Each day you water it in a row adds one to its streak."),
        ("Watered for today", "Come back tomorrow: the wait shows beside the Water button."),
    ];

    /// <summary>The step that waits for the first watering.</summary>
    public const int WaterStep = 1;

    public UiLabel? Title;
    public UiLabel? Text;

    /// <summary>"1 of 3".</summary>
    public UiLabel? StepText;

    /// <summary>Goes to the next step; on the last one it closes the guide. Hidden on the step that waits for the watering.</summary>
    public UiButton? Next;
    public UiButton? Skip;

    /// <summary>The step on show; -1 while the guide is not shown.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>True once the guide has been finished or skipped on this install.</summary>
    public static bool IsDone => EngineContext.Running.Settings.GetInt(DoneKey) != 0;

    private bool _connected;

    /// <summary>
    /// The rose on show changed: the guide starts for a rose never fed, unless it is done; it goes for no
    /// rose. A guide already under way keeps its step.
    /// </summary>
    public void Consider(RoseData? rose)
    {
        if (rose is null || IsDone)
        {
            Hide();
            return;
        }
        if (Step < 0 && string.IsNullOrEmpty(rose.lastFeeding)) ShowStep(0);
    }

    /// <summary>The rose on show was watered: the guide moves on to its last step, and is done.</summary>
    public void Watered()
    {
        if (Step < 0 || Step >= Steps.Length - 1) return;
        MarkDone();
        ShowStep(Steps.Length - 1);
    }

    // The guide's object starts switched off (its template says so), so its buttons are connected when it first shows.
    private void ShowStep(int step)
    {
        if (!_connected)
        {
            _connected = true;
            if (Next is not null) Next.Click += OnNextClick;
            if (Skip is not null) Skip.Click += OnSkipClick;
        }
        Step = step;
        GameObject.SetActive(true);
        var (title, text) = Steps[step];
        if (Title is not null) Title.Text = title;
        if (Text is not null) Text.Text = text;
        if (StepText is not null) StepText.Text = (step + 1) + " of " + Steps.Length;
        var last = step == Steps.Length - 1;
        Next?.GameObject.SetActive(step != WaterStep);
        if (Next?.GameObject.Find("Caption")?.GetComponent<UiLabel>() is { } caption) caption.Text = last ? "Got it" : "Next";
        Skip?.GameObject.SetActive(!last);
    }

    private void Hide()
    {
        Step = -1;
        GameObject.SetActive(false);
    }

    private void OnNextClick(UiButton button)
    {
        if (Step < 0) return;
        if (Step >= Steps.Length - 1)
        {
            MarkDone();
            Hide();
        }
        else ShowStep(Step + 1);
    }

    private void OnSkipClick(UiButton button)
    {
        MarkDone();
        Hide();
    }

    private static void MarkDone() => EngineContext.Running.Settings.SetInt(DoneKey, 1);
}

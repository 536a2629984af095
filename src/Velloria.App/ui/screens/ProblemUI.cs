using System;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The questions page's view: every question of the problem table as a row that folds open to its
/// answer, in a list that scrolls. Back returns to the user centre.
/// </summary>
public sealed class ProblemUI : BaseUIInterface
{
    public UiButton? BackButton;

    /// <summary>The table of question rows.</summary>
    public UiTable? Container;

    private Action<QuestItem>? _onFolded;

    protected override void OnCreate()
    {
        if (BackButton is not null) BackButton.Click += OnBackClick;
        if (Container is null) return;
        _onFolded ??= OnFolded;
        foreach (var question in TableManager.Instance.GetTable<ProblemTable>())
        {
            var item = Container.AddRow().GetComponent<QuestItem>();
            if (item is null)
            {
                GameDebug.LogError("The questions list's row template has no QuestItem");
                continue;
            }
            item.ID = question.ID;
            item.Title?.Text = question.Title ?? string.Empty;
            item.Content?.Text = question.Content ?? string.Empty;
            item.Folded = _onFolded;
        }
        Container.Reposition();
    }

    private void OnFolded(QuestItem item) => Stack();

    /// <summary>
    /// Lays the rows one under another by their heights now, so an open answer pushes the questions
    /// below it down. With every row closed this is the table's own layout.
    /// </summary>
    private void Stack()
    {
        if (Container is null) return;
        var children = Container.Transform.Children;
        var top = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go == Container.RowTemplate || !go.ActiveSelf || go.IsDestroyed || go.GetComponent<QuestItem>() is not { } item) continue;
            var p = children[i].LocalPosition;
            children[i].LocalPosition = new System.Numerics.Vector3(Container.CellSize.X * 0.5f, top + item.ClosedHeight * 0.5f, p.Z);
            top += item.Height + Container.Spacing.Y;
        }
    }

    private void OnBackClick(UiButton button)
    {
        getLogic<UserCenterUILogic>()?.ShowUI();
        getLogic<ProblemUILogic>()?.CloseUI();
    }
}

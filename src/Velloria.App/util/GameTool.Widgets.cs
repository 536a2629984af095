using System.Numerics;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Util;

/// <summary>Small widget operations.</summary>
public static partial class GameTool
{
    /// <summary>The first direct child of the button, in order, that carries a label; none when there is none.</summary>
    public static UiLabel? GetBtnLabel(GameObject? btnObj)
    {
        if (btnObj is null) return null;
        var children = btnObj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var label = children[i].GameObject.GetComponent<UiLabel>();
            if (label is not null) return label;
        }

        return null;
    }

    /// <summary>Writes the button's label (<see cref="GetBtnLabel"/>) and brings it in front (local z −1).</summary>
    public static void SetBtnLabelTxt(GameObject? btnObj, string text)
    {
        var label = GetBtnLabel(btnObj);
        if (label is null)
        {
            GameDebug.LogWarning("SetBtnLabelTxt label is null");
            return;
        }

        label.Text = text;
        var p = label.Transform.LocalPosition;
        label.Transform.LocalPosition = new Vector3(p.X, p.Y, -1f);
    }

    /// <summary>The size of the sprite on <paramref name="tf"/>, or (0, 0) when it has none.</summary>
    public static Vector2 GetSpriteSize(Transform? tf) => tf?.GameObject.GetComponent<UiSprite>()?.Size ?? Vector2.Zero;

    /// <summary>Always 1: labels here are not measured for their line count.</summary>
    public static int GetLineCount(string text, UiLabel? label) => 1;
}

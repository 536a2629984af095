using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;
using Velloria.Engine.Ui;

namespace Velloria.App.Util;

/// <summary>Screen and UI helpers.</summary>
public static partial class GameHelper
{
    /// <summary>The factor a UI position is divided by in iPad resolution mode.</summary>
    public const float IPAD_RESOLUTION_SCALE_VALUE = 0.8f;

    /// <summary>The UI's design height that screen positions are scaled to.</summary>
    private const float UiDesignHeight = 640f;

    /// <summary>
    /// A screen position as a UI position: its offset from the screen centre (integer halves of the
    /// size), scaled by 640 over the screen height; in iPad resolution mode then divided by 0.8.
    /// </summary>
    public static Vector3 TransferPos(Vector3 org_pos)
    {
        var display = EngineContext.Running.Display;
        var centre = new Vector3(display.Width / 2, display.Height / 2, 0f);
        var pos = (org_pos - centre) * (UiDesignHeight / display.Height);
        if (IsIPadResolutionMode()) pos /= IPAD_RESOLUTION_SCALE_VALUE;
        return pos;
    }

    /// <summary>
    /// True only in the development environment of macOS or Windows, on a screen whose aspect is within
    /// 0.01 of 4:3 (where the iPad layout is tried out).
    /// </summary>
    public static bool IsIPadResolutionMode()
    {
        var context = EngineContext.Running;
        if (context.Platform.Platform is not (RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor)) return false;
        var display = context.Display;
        if (display.Height <= 0) return false;
        return MathF.Abs(((float)display.Width / display.Height) - 1.3333334f) < 0.01f;
    }

    /// <summary>
    /// Takes the picture off every texture widget in the list that shows one, empties the list, and asks
    /// the engine to free what it keeps for pictures no longer shown.
    /// </summary>
    public static void ClearUsedTextures(List<UiTexture?> texs)
    {
        ArgumentNullException.ThrowIfNull(texs);
        foreach (var t in texs)
        {
            if (t is { Texture: not null }) t.Texture = null;
        }

        texs.Clear();
        EngineContext.Running.Resources.UnloadUnusedAssets();
    }
}

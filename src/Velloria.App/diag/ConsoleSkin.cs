using System;
using Velloria.Engine.Gui;
using Velloria.Engine.Hosting;

namespace Velloria.App.Diag;

/// <summary>The GUI skin of the consoles, read from the built-in resources.</summary>
internal static class ConsoleSkin
{
    public const string ResourcePath = "ArtRes/UI/New GUISkin";

    /// <summary>A new instance of the consoles' skin; none (with the error logged) when it is missing or damaged.</summary>
    public static GuiSkin? Load()
    {
        try
        {
            var text = EngineContext.Running.Resources.LoadText(ResourcePath) ?? throw new FormatException("missing");
            return GuiSkin.Parse(text.Text);
        }
        catch (FormatException)
        {
            GameDebug.LogError("GUISkin not exist");
            return null;
        }
    }
}

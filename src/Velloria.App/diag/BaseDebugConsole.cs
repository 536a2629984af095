using System.Numerics;
using Velloria.Engine.Gui;
using Velloria.Engine.Ui;

namespace Velloria.App.Diag;

/// <summary>
/// The base of console windows drawn with the immediate-mode GUI. Its object survives scene changes;
/// when created it loads the consoles' skin and calls <see cref="OnLoad"/>; every frame a subclass's
/// <c>OnUpdate</c> runs, and every GUI pass <see cref="OnDrawDebugConsole"/> draws with the skin set.
/// </summary>
public abstract class BaseDebugConsole : GuiComponent
{
    public GuiSkin? customGUISkin;

    public UiRect WindowRect;

    public int WindowId;

    public string WindowTitle = string.Empty;

    public string Version = "Version:1.0";

    public Vector2 scrollPosi;

    protected override void OnCreate()
    {
        World?.KeepAcrossScenes(GameObject);
        customGUISkin = ConsoleSkin.Load();
        OnLoad();
    }

    /// <summary>Called once when the console is created, after its skin is loaded.</summary>
    protected virtual void OnLoad()
    {
    }

    /// <summary>Draws the console; called every GUI pass.</summary>
    protected virtual void OnDrawDebugConsole(ImmediateGui gui)
    {
    }

    protected sealed override void OnGUI(ImmediateGui gui)
    {
        gui.Skin = customGUISkin ?? gui.DefaultSkin;
        OnDrawDebugConsole(gui);
    }
}

using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>Small helpers to put UI elements into a test scene and find them in the window.</summary>
public static class SceneBuilder
{
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color White = new(1, 1, 1);

    public static T Add<T>(GameObject parent, float x, float y, float width, float height, int depth = 0) where T : UiElement, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var e = go.AddComponent<T>();
        e.Size = new Vector2(width, height);
        e.Depth = depth;
        return e;
    }

    /// <summary>A white backdrop wider than any window, below everything.</summary>
    public static UiShape Backdrop(GameObject root)
    {
        var bg = Add<UiShape>(root, 0, 0, 4000, 4000, depth: -100);
        bg.Tint = White;
        return bg;
    }

    public static UiLabel Label(GameObject parent, string text, float x, float y, float width, float height, float size = 20,
        FontStyle style = FontStyle.Regular, TextAlign align = TextAlign.Center, TextVAlign valign = TextVAlign.Middle)
    {
        var l = Add<UiLabel>(parent, x, y, width, height, depth: 10);
        l.Text = text;
        l.FontSize = size;
        l.Style = style;
        l.Align = align;
        l.VAlign = valign;
        l.Tint = Black;
        return l;
    }

    /// <summary>The window rectangle (pixels, right and bottom exclusive) of a design rectangle given by centre and size.</summary>
    public static (int X0, int Y0, int X1, int Y1) Pixels(float cx, float cy, float width, float height, int windowWidth = WindowFixture.Width, int windowHeight = WindowFixture.Height)
    {
        var s = windowHeight / 640f;
        var x0 = windowWidth / 2f + (cx - width / 2) * s;
        var y0 = windowHeight / 2f + (cy - height / 2) * s;
        return ((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x0 + width * s), (int)MathF.Round(y0 + height * s));
    }

    public static (byte R, byte G, byte B) Rgb(Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}

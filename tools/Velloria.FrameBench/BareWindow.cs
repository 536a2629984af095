using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velloria.FrameBench;

/// <summary>Opening the bare baselines' raylib window, and the frame of a window with nothing in it.</summary>
internal static class BareWindow
{
    private static readonly Color Background = new(250, 244, 240, 255);

    public static void Open(BenchOptions options, string title, bool multisampled = false)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (multisampled) RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(options.Width, options.Height, title);
        RL.SetTargetFPS(0);
    }

    /// <summary>An idle frame: the window cleared and shown.</summary>
    public static void EmptyFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Background);
        RL.EndDrawing();
    }
}

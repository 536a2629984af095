namespace Velloria.FrameBench;

/// <summary>Mode <c>bare-window</c>: a bare raylib window with nothing in it, cleared and shown at the app's pacing: the idle baseline of CPU and memory.</summary>
internal sealed class BareWindowMode : BenchMode
{
    public override string Name => "bare-window";

    public override PhaseResult Run(BenchOptions options, string work)
    {
        BareWindow.Open(options, "bare raylib window");
        try
        {
            var values = Pacer.Run(BareWindow.EmptyFrame, options);
            foreach (var (kind, mb) in ProcessMeter.ResidentByKind()) values[kind] = mb;
            return new PhaseResult(Name, values);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}

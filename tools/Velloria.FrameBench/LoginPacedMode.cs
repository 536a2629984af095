namespace Velloria.FrameBench;

/// <summary>
/// Mode <c>login-paced</c>: the app in its window at its own pacing on the login page of a fresh start, where nothing
/// moves and no input comes: its CPU (the idle figure), the frames it runs and draws a second, its peak memory.
/// </summary>
internal sealed class LoginPacedMode : BenchMode
{
    public override string Name => "login-paced";

    public override PhaseResult Run(BenchOptions options, string work) => new(Name, AppWindowRun.Run(options, () => { }));
}

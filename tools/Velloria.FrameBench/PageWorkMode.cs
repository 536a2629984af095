using System.Diagnostics;
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Timing;

namespace Velloria.FrameBench;

/// <summary>
/// Mode <c>page-work</c>: the app's main page in a window, as after a sign-in with one rose, swaying: frames are
/// run as fast as they go (the clock steps 1/60 s a frame, so the rose moves as it would) and each is timed from
/// the start of its update to the end of its drawing. Before measuring, the rose's triangles (as drawn, in the
/// world) and the main camera are written to a file for the baselines to draw.
/// </summary>
internal sealed class PageWorkMode : BenchMode
{
    public override string Name => "page-work";

    public override PhaseResult Run(BenchOptions options, string work)
    {
        var geometryPath = Geometry.PathIn(work);
        using var rig = new MainPageRig(options, "Velloria frame bench");
        var (context, host) = (rig.Context, rig.Host);
        // Every frame measured draws the rose: its idle motion posed each frame (the paced modes pose it as the app does).
        FlowerModule.Instance.ShownLife!.IdleStepPixels = 0f;
        host.Step(options.WarmupFrames);

        var triangles = Geometry.Write(geometryPath, FlowerModule.Instance, context.World);
        var times = new double[options.Frames];
        var watch = new Stopwatch();
        var meter = new ProcessMeter();
        meter.Start();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var cpuMs = meter.CpuPercent / 100.0 * meter.Seconds * 1000.0 / times.Length;
        var moving = FlowerModule.Instance.ShownLife?.IsMoving ?? false;
        return new PhaseResult(Name, new Dictionary<string, double>
        {
            ["triangles"] = triangles, ["allocatedPerFrame"] = allocated / (double)times.Length, ["roseMoving"] = moving ? 1 : 0,
            ["cpuMsPerFrame"] = cpuMs,
        }, times);
    }
}

/*
 * Renders the card from eight directions, 45 degrees apart from 10 to 325, and prints one line per
 * search with its outcome, time and the tracker's LastFailure text. It reports without judging, so
 * Run returns 0 however many searches miss.
 */
using System.Diagnostics;
using OpenCvSharp;
using Velloria.Engine.Ar;
using Velloria.Engine.OpenCv;

namespace Velloria.ArBench;

/// <summary>Searches single synthetic pictures at a distance and slant and tells what each step of the search made of them.</summary>
public static class Probe
{
    public static int Run(string cardPath, double distance, double tilt, string? save)
    {
        var model = CameraModel.FromFieldOfView(640, 480);
        using var reference = CardReference.Load(cardPath);
        using var camera = SyntheticCamera.ForCard(cardPath, model, seed: 7);
        using var tracker = new CardTracker(reference, model);
        var frame = new CameraFrame();
        using var scratch = new Mat();
        for (var k = 0; k < 8; k++)
        {
            var pose = SyntheticCamera.Look(distance, tilt, k * 45 + 10, 0);
            camera.Render(pose, new SyntheticShot { Background = k, Noise = 3, Blur = 0.5, Gain = 1, Seed = k }, frame, scratch);
            // Only the first direction's picture is written, and only when a path was given.
            if (save is not null && k == 0) Cv2.ImWrite(save, scratch);
            // Clears the previous direction's state so that each search starts cold; the stopwatch
            // starts afterwards and leaves out rendering and reset.
            tracker.Reset();
            var watch = Stopwatch.StartNew();
            var seen = tracker.Track(frame);
            Console.WriteLine($"towards {k * 45 + 10,3}: found {seen.Found} in {watch.Elapsed.TotalMilliseconds:F1} ms, inliers {seen.Inliers}; {tracker.LastFailure}");
        }
        return 0;
    }
}

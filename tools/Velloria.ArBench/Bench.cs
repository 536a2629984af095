/*
 * Renders pictures from known camera poses, passes each to the card tracker and scores its answer
 * against the pose that made the picture. Run builds the camera model, card reference and
 * synthetic camera once, then lends them to Paths, Cold, Still and Empty in turn. Each section
 * creates its own trackers, prints its figures and returns whether its goals were met, and Run
 * turns those results into the exit code. Random numbers come from fixed seeds, so the poses and
 * spoiling repeat between runs while the measured times vary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OpenCvSharp;
using Velloria.Engine.Ar;
using Velloria.Engine.OpenCv;

namespace Velloria.ArBench;

/// <summary>
/// The tracker's figures on synthetic pictures at 640×480 with the default camera model: how often
/// the card is found on hand-held paths up to 60° of slant and from 20 to 80 cm (with noise, blur,
/// changing light and covers), how far off its corners are, how much a still card's position
/// shakes, how long following and searching take, and whether anything is found where there is no card.
/// </summary>
public static class Bench
{
    private const int Width = 640;
    private const int Height = 480;
    /// <summary>
    /// Simulated frames per second: frame index divided by this gives the timestamp in seconds, and
    /// Still also uses it as the number of frames in its first second.
    /// </summary>
    private const double Fps = 30;

    /// <summary>
    /// Returns 0 when all sections met their goals and 1 otherwise; Program passes this on as the
    /// exit code. Quick mode only cuts the number of pictures, the goals stay the same.
    /// </summary>
    public static int Run(string cardPath, bool quick)
    {
        // Set before anything is printed, so that figures have a decimal point whatever the
        // machine's locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var model = CameraModel.FromFieldOfView(Width, Height);
        using var reference = CardReference.Load(cardPath);
        using var camera = SyntheticCamera.ForCard(cardPath, model, seed: 7);
        Console.WriteLine($"Card tracker at {Width}x{Height}, horizontal field of view {model.HorizontalFieldOfView:F0} deg, card {PrintedCard.WidthMillimetres} mm; {reference.Descriptors.Rows} card features");
        var ok = true;
        // The &= operator does not short-circuit, so the later sections still run and print after
        // a missed goal. Quick mode draws 6 x 90 = 540 frames here, a full run 24 x 150 = 3600.
        ok &= Paths(camera, reference, model, quick ? 6 : 24, quick ? 90 : 150);
        ok &= Cold(camera, reference, model, quick);
        ok &= Still(camera, reference, model, quick ? 150 : 300);
        ok &= Empty(camera, reference, model, quick ? 100 : 500);
        Console.WriteLine(ok ? "All goals met." : "Some goals were missed.");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Derives a frame's defects from its sequence and number. Noise runs from 2 to 6; about 15 %
    /// of frames get a strong blur of 1.2 to 2.5, the rest less than 0.9. Gain (0.55 to 1.35) and
    /// bias (-20 to 20) drift on slow sines, as changing light would. Seed differs from frame to
    /// frame, but CoverSeed uses integer division and so holds for 45 frames, or 1.5 seconds.
    /// </summary>
    private static SyntheticShot Spoil(Random random, int sequence, int frame, bool covered) => new()
    {
        Background = sequence,
        Noise = 2 + random.NextDouble() * 4,
        Blur = random.NextDouble() < 0.15 ? 1.2 + random.NextDouble() * 1.3 : random.NextDouble() * 0.9,
        Gain = 0.55 + 0.8 * (0.5 + 0.5 * Math.Sin(frame / 40.0 + sequence)),
        Bias = -20 + 40 * (0.5 + 0.5 * Math.Sin(frame / 55.0 + 2 * sequence)),
        Occlusion = covered ? 0.08 + 0.17 * (0.5 + 0.5 * Math.Sin(frame / 25.0)) : 0,
        Seed = sequence * 100_000 + frame,
        CoverSeed = sequence * 1000 + frame / 45,
    };

    /// <summary>
    /// Follows each path with one tracker, so a frame may be followed from the one before or
    /// searched for anew, and the two kinds are timed apart. All goals must be met together. A list
    /// left empty gives a NaN median, which fails its comparison.
    /// </summary>
    private static bool Paths(SyntheticCamera camera, CardReference reference, CameraModel model, int sequences, int frames)
    {
        // The frame and the scratch picture are reused for each render, so a picture must be
        // tracked and converted before the next one is drawn.
        var frame = new CameraFrame();
        using var scratch = new Mat();
        var errors = new List<double>();
        var rawErrors = new List<double>();
        var follow = new List<double>();
        var search = new List<double>();
        var baseline = new List<double>();
        var followBytes = new List<double>();
        int total = 0, found = 0, wrong = 0;
        var byDistance = new int[4, 2];
        var byTilt = new int[4, 2];
        using var gray = new Mat();
        var watch = new Stopwatch();
        for (var s = 0; s < sequences; s++)
        {
            using var tracker = new CardTracker(reference, model);
            var path = new Trajectory(s, 200, 800, 60);
            var random = new Random(s);
            // Sequences 2, 5, 8 and so on are partly covered: two of 6 in quick mode, eight of 24
            // in a full run.
            var covered = s % 3 == 2;
            for (var f = 0; f < frames; f++)
            {
                var time = f / Fps;
                var pose = path.At(time);
                camera.Render(pose, Spoil(random, s, f, covered), frame, scratch);
                frame.Timestamp = time;
                // Read just before Track, so the difference leaves out what rendering allocated.
                // The second reading is taken before Add runs, so growth of the list is not
                // counted either.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var seen = tracker.Track(frame);
                if (!seen.Searched) followBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                // The baseline beside it: turning the same picture grey, the least any tracker does.
                watch.Restart();
                // Scratch still holds the picture just rendered, in OpenCV's BGR channel order.
                Cv2.CvtColor(scratch, gray, ColorConversionCodes.BGR2GRAY);
                baseline.Add(watch.Elapsed.TotalMilliseconds);
                total++;
                // Bands are 150 mm and 15 degrees wide. A distance of 430 mm gives 230 / 150 =
                // 1.53, so band 1 (350-500 mm); the clamp keeps exactly 800 mm or 60 degrees,
                // which would give 4, in the last band.
                var d = Math.Clamp((int)((pose.Distance - 200) / 150), 0, 3);
                var t = Math.Clamp((int)(pose.TiltDegrees / 15), 0, 3);
                // Column 1 counts the frames tried and column 0 those found correctly. Tries are
                // counted before the check for a miss, so that misses lower the rate.
                byDistance[d, 1]++;
                byTilt[t, 1]++;
                (seen.Searched ? search : follow).Add(seen.Milliseconds);
                if (!seen.Found) continue;
                var error = CornerError(camera.Corners(pose), seen);
                // A sighting more than 10 px off counts as a failure in the share found, and its
                // corners stay out of the error figures.
                if (error > 10)
                {
                    wrong++;
                    continue;
                }
                found++;
                byDistance[d, 0]++;
                byTilt[t, 0]++;
                var truth = camera.Corners(pose);
                // Projects the pose from before smoothing through the same camera, so that both
                // error lists are in pixels against the same true corners and show what smoothing
                // changes.
                var raw = camera.Corners(tracker.LastRawPose);
                for (var c = 0; c < 4; c++)
                {
                    errors.Add(Vector2.Distance(truth[c], seen.Corner(c)));
                    rawErrors.Add(Vector2.Distance(truth[c], raw[c]));
                }
            }
        }
        var share = found / (double)total;
        var median = Stats.Median(errors);
        var followMedian = Stats.Median(follow);
        var searchMedian = Stats.Median(search);
        var baseMedian = Stats.Median(baseline);
        Console.WriteLine();
        Console.WriteLine($"Hand-held paths: {sequences} x {frames} frames, 20-80 cm, slant 0-60 deg, noise, blur, light, covers on every third path");
        Console.WriteLine($"  found (corners within 10 px): {share:P1} of {total} frames   goal >= 95 %   {Verdict(share >= 0.95)}");
        Console.WriteLine($"  found but wrong (corners off by more than 10 px): {wrong}");
        for (var i = 0; i < 4; i++)
            Console.WriteLine($"    distance {200 + i * 150}-{350 + i * 150} mm: {Rate(byDistance, i)}    slant {i * 15}-{i * 15 + 15} deg: {Rate(byTilt, i)}");
        Console.WriteLine($"  corner reprojection error (every corner of every frame found): median {median:F2} px, 90th percentile {Stats.Percentile(errors, 90):F2} px   goal median <= 2 px   {Verdict(median <= 2)}");
        Console.WriteLine($"    before smoothing: median {Stats.Median(rawErrors):F2} px, 90th percentile {Stats.Percentile(rawErrors, 90):F2} px");
        Console.WriteLine($"  following: median {followMedian:F2} ms, 95th percentile {Stats.Percentile(follow, 95):F2} ms over {follow.Count} frames   goal median <= 8 ms   {Verdict(followMedian <= 8)}");
        Console.WriteLine($"  searching: median {searchMedian:F2} ms, 95th percentile {Stats.Percentile(search, 95):F2} ms over {search.Count} frames   goal <= 30 ms   {Verdict(searchMedian <= 30)}");
        Console.WriteLine($"  managed memory allocated on the tracker's thread per followed frame: median {Stats.Median(followBytes):F0} bytes (the main thread takes frames without allocating)");
        Console.WriteLine($"  baseline (grey conversion of the frame): median {baseMedian:F3} ms; following costs {followMedian / baseMedian:F0}x it, searching {searchMedian / baseMedian:F0}x");
        // The same four limits as in the printed verdicts; change both together. The count of
        // wrong sightings has no goal of its own but lowers the share.
        return share >= 0.95 && median <= 2 && followMedian <= 8 && searchMedian <= 30;
    }

    // Each picture on its own, searched from scratch: how far and how steep a card is found cold.
    private static bool Cold(SyntheticCamera camera, CardReference reference, CameraModel model, bool quick)
    {
        var frame = new CameraFrame();
        using var scratch = new Mat();
        using var tracker = new CardTracker(reference, model);
        double[] distances = [200, 350, 500, 650, 800];
        double[] tilts = [0, 20, 40, 50, 60];
        // Directions are spread evenly from 10 degrees: four turns give 10, 100, 190 and 280.
        var turns = quick ? 4 : 8;
        Console.WriteLine();
        Console.WriteLine($"Searching single pictures from scratch ({turns} directions each, light noise and blur): share found");
        Console.WriteLine("  slant:      " + string.Join("", tilts.Select(t => $"{t,7:F0}")));
        var random = new Random(3);
        var times = new List<double>();
        foreach (var distance in distances)
        {
            var line = $"  {distance,4:F0} mm:   ";
            foreach (var tilt in tilts)
            {
                var hits = 0;
                for (var k = 0; k < turns; k++)
                {
                    var pose = SyntheticCamera.Look(distance, tilt, k * 360.0 / turns + 10, random.Next(-30, 30));
                    camera.Render(pose, new SyntheticShot { Background = k, Noise = 3, Blur = 0.5, Gain = 1, Seed = k }, frame, scratch);
                    // Must come before Track, because one tracker serves all the pictures and each
                    // has to be searched without help from the last.
                    tracker.Reset();
                    var seen = tracker.Track(frame);
                    times.Add(seen.Milliseconds);
                    if (seen.Found && CornerError(camera.Corners(pose), seen) <= 10) hits++;
                }
                line += $"{hits / (double)turns,7:P0}";
            }
            Console.WriteLine(line);
        }
        Console.WriteLine($"  search time: median {Stats.Median(times):F2} ms, 95th percentile {Stats.Percentile(times, 95):F2} ms");
        // This table is for information only and sets no goal, so it cannot fail the run.
        return true;
    }

    // A card held still: how much its estimated position shakes from picture to picture.
    private static bool Still(SyntheticCamera camera, CardReference reference, CameraModel model, int frames)
    {
        var frame = new CameraFrame();
        using var scratch = new Mat();
        Console.WriteLine();
        Console.WriteLine($"Still card, {frames} frames with fresh sensor noise each (the first second left out while the filter settles)");
        var worst = 0.0;
        foreach (var (distance, tilt) in new[] { (300.0, 0.0), (500.0, 30.0), (800.0, 45.0) })
        {
            var pose = SyntheticCamera.Look(distance, tilt, 30, 10);
            // A new tracker for each pose, so that smoothing does not start from the previous
            // pose's history.
            using var tracker = new CardTracker(reference, model);
            var positions = new List<Vector3>();
            var raw = new List<Vector3>();
            for (var f = 0; f < frames; f++)
            {
                // Only the seed changes between frames, so movement in the estimated position
                // comes from noise and not from the scene.
                camera.Render(pose, new SyntheticShot { Background = 2, Noise = 4, Blur = 0.6, Gain = 1, Seed = 50_000 + f }, frame, scratch);
                frame.Timestamp = f / Fps;
                var seen = tracker.Track(frame);
                // Skips frames 0 to 29. The printed count is therefore out of frames - 30, such as
                // 270 of 300.
                if (!seen.Found || f < Fps) continue;
                positions.Add(seen.Pose.CameraPosition);
                raw.Add(tracker.LastRawPose.CameraPosition);
            }
            var jitter = Spread(positions);
            var rawJitter = Spread(raw);
            // Math.Max passes NaN on, so a pose with fewer than two usable sightings makes worst
            // NaN and the goal is missed.
            worst = Math.Max(worst, jitter);
            Console.WriteLine($"  {distance:F0} mm, slant {tilt:F0} deg: position spread {jitter:F3} mm (unsmoothed {rawJitter:F3} mm), found {positions.Count}/{frames - (int)Fps}");
        }
        Console.WriteLine($"  worst spread {worst:F3} mm   goal <= 1 mm   {Verdict(worst <= 1)}");
        return worst <= 1;
    }

    // Pictures without the card: nothing may be found.
    private static bool Empty(SyntheticCamera camera, CardReference reference, CameraModel model, int frames)
    {
        var frame = new CameraFrame();
        using var scratch = new Mat();
        using var tracker = new CardTracker(reference, model);
        var found = 0;
        var times = new List<double>();
        for (var f = 0; f < frames; f++)
        {
            // A null pose draws no card. Noise, blur and gain cycle with periods 5, 3 and 7, so
            // their combinations repeat only after 105 frames, while the background number and
            // seed change each time.
            camera.Render(null, new SyntheticShot { Background = f, Noise = 2 + f % 5, Blur = f % 3 * 0.5, Gain = 0.7 + f % 7 * 0.1, Seed = 90_000 + f }, frame, scratch);
            frame.Timestamp = f / Fps;
            var seen = tracker.Track(frame);
            times.Add(seen.Milliseconds);
            if (seen.Found) found++;
        }
        Console.WriteLine();
        Console.WriteLine($"Frames without the card: {found} of {frames} found something   goal 0   {Verdict(found == 0)}   (search median {Stats.Median(times):F2} ms)");
        return found == 0;
    }

    /// <summary>
    /// The corners must be listed in the order camera.Corners returns them, since they are compared
    /// index by index.
    /// </summary>
    private static double CornerError(Vector2[] truth, CardObservation seen) =>
        CornerError(truth, [seen.TopLeft, seen.TopRight, seen.BottomRight, seen.BottomLeft]);

    /// <summary>
    /// The median of the four corner distances, so one stray corner does not condemn a sighting:
    /// distances of 1, 2, 4 and 50 px give (2 + 4) / 2 = 3.
    /// </summary>
    private static double CornerError(Vector2[] truth, Vector2[] seen)
    {
        var e = new double[4];
        for (var i = 0; i < 4; i++) e[i] = Vector2.Distance(truth[i], seen[i]);
        Array.Sort(e);
        return (e[1] + e[2]) / 2;
    }

    /// <summary>
    /// Root mean square distance from the mean position, in the positions' own unit. Two positions
    /// 2 mm apart each lie 1 mm from their mean, giving 1 mm. Fewer than two give NaN, as one
    /// position says nothing about shake.
    /// </summary>
    private static double Spread(List<Vector3> positions)
    {
        if (positions.Count < 2) return double.NaN;
        var mean = Vector3.Zero;
        foreach (var p in positions) mean += p;
        mean /= positions.Count;
        double sum = 0;
        foreach (var p in positions) sum += Vector3.DistanceSquared(p, mean);
        return Math.Sqrt(sum / positions.Count);
    }

    /// <summary>
    /// A band that no frame fell into shows a dash instead of dividing zero by zero.
    /// </summary>
    private static string Rate(int[,] counts, int i) => counts[i, 1] == 0 ? "  -  " : $"{counts[i, 0] / (double)counts[i, 1],6:P1} of {counts[i, 1],5}";

    private static string Verdict(bool met) => met ? "met" : "MISSED";
}

using System.Globalization;
using System.Numerics;
using OpenCvSharp;
using Velloria.Engine.Ar;
using Velloria.Engine.OpenCv;

namespace Velloria.ArBench;

/// <summary>
/// Writes a recorded sequence: a camera moving over the card on a table (JPEG frames named in
/// order), turning away from it for a while so that the card leaves the view, and back; the true
/// poses beside them in poses.csv.
/// </summary>
public static class Recorder
{
    public static void Write(string cardPath, string folder, int frames)
    {
        Directory.CreateDirectory(folder);
        var model = CameraModel.FromFieldOfView(640, 480);
        using var camera = SyntheticCamera.ForCard(cardPath, model, seed: 19);
        using var picture = new Mat();
        using var poses = new StreamWriter(Path.Combine(folder, "poses.csv"));
        poses.WriteLine("frame,in_view,qx,qy,qz,qw,tx_mm,ty_mm,tz_mm");
        var away = (Start: frames * 55 / 100, End: frames * 80 / 100);
        for (var f = 0; f < frames; f++)
        {
            var t = f / (double)frames;
            // Away: the camera turns to look at a point well beside the card, then back.
            var turn = f < away.Start || f >= away.End ? 0 : Math.Sin(Math.PI * (f - away.Start) / (away.End - away.Start));
            var aim = new Vector2((float)(8 * Math.Sin(t * 6) + 420 * turn), (float)(6 * Math.Cos(t * 5)));
            var pose = SyntheticCamera.Look(430 + 60 * Math.Sin(t * 4), 38 + 8 * Math.Sin(t * 3), 95 + 25 * Math.Sin(t * 2.5), 6 * Math.Sin(t * 3.5), aim);
            camera.Render(pose, new SyntheticShot { Background = 3, Noise = 3, Blur = 0.6, Gain = 1.05, Seed = f }, picture);
            Cv2.ImWrite(Path.Combine(folder, $"frame-{f:D3}.jpg"), picture, new ImageEncodingParam(ImwriteFlags.JpegQuality, 80));
            var inView = turn < 0.2;
            var q = pose.Rotation;
            var p = pose.Translation;
            poses.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f},{(inView ? 1 : 0)},{q.X:R},{q.Y:R},{q.Z:R},{q.W:R},{p.X:R},{p.Y:R},{p.Z:R}"));
        }
        Console.WriteLine($"wrote {frames} frames and poses.csv to {folder}");
    }
}

/*
 * Tests ChessboardCalibration by filming a drawn board with a synthetic camera whose parameters
 * are known and asking for those parameters back. Board draws the picture, SyntheticCamera renders
 * it from several directions, Add collects the views in which the board is found, and Solve turns
 * them into a model and its reprojection error. The second test covers Solve without any views.
 */
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv.Tests;

public class CalibrationTests
{
    // A board of 12 × 12 cells on the 150 mm card: a white ring round 10 × 10 squares of 12.5 mm,
    // so 9 × 9 inner corners.
    private static Mat Board()
    {
        const int cell = 60;
        var board = new Mat(12 * cell, 12 * cell, MatType.CV_8UC3, Scalar.All(255));
        // Leaves the outermost cells white and fills those with an even r + c, so (1, 1) is black
        // and (1, 2) stays white. The caller must dispose the returned picture.
        for (var r = 1; r <= 10; r++)
            for (var c = 1; c <= 10; c++)
                if ((r + c) % 2 == 0) Cv2.Rectangle(board, new Rect(c * cell, r * cell, cell, cell), Scalar.All(0), -1);
        return board;
    }

    [Fact]
    public void Views_of_a_chessboard_give_back_the_camera_that_filmed_them()
    {
        var truth = new CameraModel(640, 480, 600, 598, 326, 234);
        using var board = Board();
        using var camera = new SyntheticCamera(board, truth, seed: 5);
        var calibration = new ChessboardCalibration(new Size(9, 9), 12.5);
        using var picture = new Mat();
        var views = 0;
        // Tilts in different directions are essential: views from straight ahead alone cannot
        // separate focal length from distance.
        foreach (var (tilt, towards) in new[] { (0, 0), (30, 0), (30, 90), (35, 180), (30, 270), (40, 45), (25, 135), (40, 225) })
        {
            camera.Render(SyntheticCamera.Look(330, tilt, towards, towards / 10.0), new SyntheticShot { Background = views, Noise = 2, Gain = 1, Seed = views }, picture);
            // Only accepted views count, and the count also picks the next background and noise
            // seed.
            if (calibration.Add(picture)) views++;
        }
        // A picture without the board counts for nothing.
        camera.Render(null, SyntheticShot.Clean, picture);
        Assert.False(calibration.Add(picture));

        var solved = calibration.Solve();

        Assert.True(views >= ChessboardCalibration.MinViews, $"the board was found in {views} views");
        Assert.NotNull(solved);
        var (model, rms) = solved.Value;
        Assert.True(rms < 0.5, $"reprojection error {rms:F3} px");
        Assert.InRange(model.Fx, truth.Fx * 0.98, truth.Fx * 1.02);
        Assert.InRange(model.Fy, truth.Fy * 0.98, truth.Fy * 1.02);
        Assert.InRange(model.Cx, truth.Cx - 8, truth.Cx + 8);
        Assert.InRange(model.Cy, truth.Cy - 8, truth.Cy + 8);
        Assert.Equal((640, 480), (model.Width, model.Height));
    }

    [Fact]
    public void Too_few_views_give_no_model()
    {
        // Nothing has been added, so Solve must return null and not throw.
        var calibration = new ChessboardCalibration(new Size(9, 6), 25);
        Assert.Null(calibration.Solve());
    }
}

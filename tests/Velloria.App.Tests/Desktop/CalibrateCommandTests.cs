/*
 * Runs the camera calibration command against temporary folders and checks its exit code and what
 * it leaves in the engine's settings. One test renders chessboard pictures with a known camera
 * model, calibrates from them, then opens an engine on the same data folder to read the stored
 * model back. The other gives a folder without pictures and expects exit code 1 and no stored
 * model.
 */
using OpenCvSharp;
using Velloria.App.Ar;
using Velloria.Desktop;
using Velloria.Engine.Ar;
using Velloria.Engine.Hosting;
using Velloria.Engine.OpenCv;
using Velloria.Engine.Templates;

namespace Velloria.App.Tests.Desktop;

public class CalibrateCommandTests
{
    [Fact]
    public void Calibrating_from_a_folder_of_chessboard_views_keeps_the_camera_s_model_in_the_AR_settings()
    {
        var root = Directory.CreateTempSubdirectory("velloria-calibrate-").FullName;
        try
        {
            // The printed board (10 × 7 squares of 25 mm) filmed from eight sides by a camera of known lens.
            var views = Path.Combine(root, "views");
            Directory.CreateDirectory(views);
            var truth = new CameraModel(640, 480, 610, 608, 322, 243);
            const int cell = 60;
            using var board = new Mat(12 * cell, 12 * cell, MatType.CV_8UC3, Scalar.All(255));
            // The offsets of one cell to the left and two above keep white paper around the
            // pattern; square (0, 0) is black and covers pixels 60 to 119 across and 120 to 179
            // down.
            for (var r = 0; r < ArCommands.BoardRows; r++)
                for (var c = 0; c < ArCommands.BoardColumns; c++)
                    if ((r + c) % 2 == 0) Cv2.Rectangle(board, new Rect((c + 1) * cell, (r + 2) * cell, cell, cell), Scalar.All(0), -1);
            using var camera = new SyntheticCamera(board, truth, seed: 3);
            using var picture = new Mat();
            var i = 0;
            foreach (var (tilt, towards) in new[] { (0, 0), (30, 0), (30, 90), (35, 180), (30, 270), (40, 45), (25, 135), (40, 225) })
            {
                // Background and noise seed follow the view number, so runs repeat; i must rise
                // only afterwards, in the file name, giving view-0 to view-7.
                camera.Render(SyntheticCamera.Look(330, tilt, towards, towards / 10.0), new SyntheticShot { Background = i, Noise = 2, Gain = 1, Seed = i }, picture);
                Cv2.ImWrite(Path.Combine(views, $"view-{i++}.png"), picture);
            }
            var data = Path.Combine(root, "data");

            // The board's printed squares are 12.5 mm here (the synthetic card is 150 mm across 12 cells).
            Assert.Equal(0, ArCommands.Calibrate(data, views, 12.5));

            // Being declared inside the try block, the engine is disposed before the finally block
            // deletes its data folder.
            using var engine = new EngineContext(new EngineSetup { DataDir = data, Headless = true, LogToConsole = false }, new ComponentRegistry());
            var model = ARCameraSettings.Calibration(engine.Settings);
            Assert.NotNull(model);
            // Noise allows no exact match: Fx may lie between 597.8 and 622.2, and Cx between 314
            // and 330.
            Assert.InRange(model.Fx, truth.Fx * 0.98, truth.Fx * 1.02);
            Assert.InRange(model.Cx, truth.Cx - 8, truth.Cx + 8);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Too_few_views_store_nothing()
    {
        var root = Directory.CreateTempSubdirectory("velloria-calibrate-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Assert.Equal(1, ArCommands.Calibrate(data, root, 25));
            using var engine = new EngineContext(new EngineSetup { DataDir = data, Headless = true, LogToConsole = false }, new ComponentRegistry());
            Assert.Null(ARCameraSettings.Calibration(engine.Settings));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

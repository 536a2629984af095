using System.Globalization;
using Velloria.App.Ar;
using Velloria.Engine.Ar;
using Velloria.Engine.Hosting;
using Velloria.Engine.OpenCv;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// The command line's AR commands, which run instead of the app: printing the card or a
/// calibration chessboard, and calibrating a camera from views of that chessboard (the result goes
/// to the AR settings of the data folder).
/// </summary>
public static class ArCommands
{
    /// <summary>Squares of the printed calibration board, across and down.</summary>
    public const int BoardColumns = 10;

    public const int BoardRows = 7;

    /// <summary>Side of a printed square, millimetres.</summary>
    public const double BoardSquareMm = 25;

    /// <summary>Views of the board a camera calibration takes.</summary>
    public const int CalibrationViews = 15;

    /// <summary>The card's picture among the built-in resources.</summary>
    public static string CardPicture(DataFolders folders) => Path.Combine(folders.BuiltinResourcesPath, PrintedCard.PicturePath + ".png");

    /// <summary>Writes the printable card (PDF for a .pdf name, else a 300 dpi PNG); 0 on success.</summary>
    public static int PrintCard(string? dataDir, string path)
    {
        try
        {
            CardPrinter.Write(CardPicture(DataFolders.Resolve(dataDir, AppContext.BaseDirectory)), path);
            Console.WriteLine($"Wrote the Velloria card to {path} ({PrintedCard.WidthMillimetres:0} x {PrintedCard.HeightMillimetres:0} mm; print it at 100 %).");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCvSharp.OpenCVException)
        {
            Console.Error.WriteLine("The card could not be written: " + e.Message);
            return 1;
        }
    }

    /// <summary>Writes a printable calibration chessboard as a PDF; 0 on success.</summary>
    public static int PrintChessboard(string path)
    {
        try
        {
            File.WriteAllBytes(path, CardPrinter.ChessboardPdf(BoardColumns, BoardRows, BoardSquareMm));
            Console.WriteLine($"Wrote a calibration board of {BoardColumns - 1} x {BoardRows - 1} inner corners ({BoardSquareMm:0} mm squares) to {path}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The board could not be written: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Calibrates the camera <paramref name="sourceText"/> (an index, a video, or a folder of
    /// pictures) from views of the printed board, and keeps the model in the AR settings; 0 on success.
    /// </summary>
    public static int Calibrate(string? dataDir, string sourceText, double squareMm)
    {
        var source = CameraChoice.Parse(sourceText);
        if (source is null || source.Kind == CameraSourceKind.None)
        {
            Console.Error.WriteLine("--calibrate-camera needs a camera index, a video file or a folder of pictures.");
            return 2;
        }
        var calibration = new ChessboardCalibration(new OpenCvSharp.Size(BoardColumns - 1, BoardRows - 1), squareMm);
        if (source.Kind == CameraSourceKind.Device)
            Console.WriteLine($"Hold the printed board ({BoardColumns - 1} x {BoardRows - 1} inner corners) before {source.Describe()}; move and tilt it between views.");
        try
        {
            calibration.Feed(source, CalibrationViews, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(2), Console.WriteLine);
        }
        catch (Exception e) when (e is IOException or OpenCvSharp.OpenCVException)
        {
            Console.Error.WriteLine("Calibration failed: " + e.Message);
            return 1;
        }
        if (calibration.Solve() is not { } result)
        {
            Console.Error.WriteLine($"The board was found in {calibration.Views} views; at least {ChessboardCalibration.MinViews} are needed. Nothing was stored.");
            return 1;
        }
        using var engine = new EngineContext(new EngineSetup { DataDir = dataDir, Headless = true }, new Velloria.Engine.Templates.ComponentRegistry());
        ARCameraSettings.SetCalibration(engine.Settings, result.Model);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Calibrated from {calibration.Views} views: {result.Model.Width}x{result.Model.Height}, focal {result.Model.Fx:F1}/{result.Model.Fy:F1} px, centre {result.Model.Cx:F1},{result.Model.Cy:F1}, field of view {result.Model.HorizontalFieldOfView:F1} deg; error {result.Rms:F3} px."));
        Console.WriteLine("Stored in " + engine.Settings.FilePath + " (" + ARCameraSettings.ModelKey + ").");
        return 0;
    }
}

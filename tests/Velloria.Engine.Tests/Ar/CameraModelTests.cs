/*
 * Pins down the camera's lens model and the parsing of the camera setting. The model tests cover
 * projection, scaling to another picture size, distortion and the round trip through text. The
 * choice tests cover how a setting becomes a device, a video, a folder of pictures or none.
 */
using Velloria.Engine.Ar;

namespace Velloria.Engine.Tests.Ar;

public class CameraModelTests
{
    [Fact]
    public void A_camera_without_calibration_sees_its_field_of_view_and_keeps_its_lens_at_another_picture_size()
    {
        var model = CameraModel.FromFieldOfView(640, 480, 60);

        Assert.Equal(60, model.HorizontalFieldOfView, 6);
        // Half the height, 240, over the focal length gives the tangent of half the angle.
        Assert.Equal(2 * Math.Atan(240 / model.Fy) * 180 / Math.PI, model.VerticalFieldOfView, 6);
        // A point straight ahead lands on the picture's middle whatever its depth.
        Assert.Equal((320.0, 240.0), model.Project(0, 0, 1000));
        var half = model.ScaledTo(320, 240);
        Assert.Equal(60, half.HorizontalFieldOfView, 6);
        Assert.Equal((160.0, 120.0), half.Project(0, 0, 1000));
        // The size it already has gives back the same instance, not an equal copy.
        Assert.Same(model, model.ScaledTo(640, 480));
    }

    [Fact]
    public void A_calibrated_model_goes_to_the_settings_and_back_whole_and_distortion_moves_points_off_the_middle()
    {
        var model = new CameraModel(1280, 720, 912.25, 910.5, 641.75, 359.125, -0.31, 0.12, 0.001, -0.002, -0.02);

        Assert.Equal(model, CameraModel.Parse(model.Format()));
        Assert.True(model.HasDistortion);
        // Undistorted, x = 0.4 at depth 1 lands at 641.75 + 912.25 × 0.4 = 1006.65; the distorted
        // point must fall short of that.
        var (u, _) = model.Project(0.4, 0, 1);
        var (plainU, _) = (model with { K1 = 0, K2 = 0, P1 = 0, P2 = 0, K3 = 0 }).Project(0.4, 0, 1);
        Assert.True(u < plainU, "barrel distortion pulls a point off the middle inwards");
    }

    /// <summary>
    /// Rejected in turn: no text, empty text, missing distortion terms, a zero focal length, a zero
    /// height, NaN, and a size that is not numbers.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("640x480 500 500 320 240")]
    [InlineData("640x480 0 500 320 240 0 0 0 0 0")]
    [InlineData("640x0 500 500 320 240 0 0 0 0 0")]
    [InlineData("640x480 500 NaN 320 240 0 0 0 0 0")]
    [InlineData("wide 500 500 320 240 0 0 0 0 0")]
    public void What_is_not_a_model_reads_as_none(string? text) => Assert.Null(CameraModel.Parse(text));

    /// <summary>
    /// Only a non-negative whole number is a device index; "-1" falls through to being a path, and
    /// its index stays 0.
    /// </summary>
    [Theory]
    [InlineData("0", CameraSourceKind.Device, 0)]
    [InlineData(" 2 ", CameraSourceKind.Device, 2)]
    [InlineData("none", CameraSourceKind.None, 0)]
    [InlineData("NONE", CameraSourceKind.None, 0)]
    [InlineData("clip.mp4", CameraSourceKind.Video, 0)]
    [InlineData("-1", CameraSourceKind.Video, 0)]
    public void A_camera_is_chosen_by_index_by_none_or_by_path(string text, CameraSourceKind kind, int index)
    {
        var choice = CameraChoice.Parse(text)!;

        Assert.Equal(kind, choice.Kind);
        Assert.Equal(index, choice.Index);
        Assert.Equal(choice, CameraChoice.Parse(choice.Format()));
    }

    [Fact]
    public void A_path_to_a_folder_chooses_its_pictures_and_nothing_chooses_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("velloria-frames-").FullName;
        try
        {
            var choice = CameraChoice.Parse(folder)!;
            Assert.Equal(CameraSourceKind.Pictures, choice.Kind);
            Assert.Equal(Path.GetFullPath(folder), choice.Path);
            Assert.Null(CameraChoice.Parse("  "));
        }
        finally
        {
            // The plain delete suffices because nothing is put in the folder.
            Directory.Delete(folder);
        }
    }
}

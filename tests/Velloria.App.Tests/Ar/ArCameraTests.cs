/*
 * Runs the AR screen against the OpenCV camera provider, using recorded pictures as a repeatable
 * camera, and checks what the screen shows when no camera can be had. OpenAr prepares the main
 * page, chooses the camera and opens the screen; StepUntil then advances frames until tracking
 * reaches the expected state. The provider and the camera choice must be set before the AR button
 * is clicked, because opening the screen is what starts the camera. The last test leaves the
 * screen out and checks only how the choice and calibration are stored.
 */
using Velloria.App.Ar;
using Velloria.App.Net;
using Velloria.App.Tests.MainScreen;
using Velloria.Engine;
using Velloria.Engine.Ar;
using Velloria.Engine.OpenCv;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ar;

/// <summary>
/// The AR screen filming through the desktop's OpenCV cameras: the recorded sequence of the card
/// (tests/scripts/ar-card-frames) played as the camera, and cameras that cannot be had.
/// </summary>
public class ArCameraTests
{
    private static ARModule Module => ARModule.Instance;

    private static string Repository()
    {
        // Walks up from the test's output folder to the first one containing Velloria.slnx, so the
        // recorded frames are found whatever the build configuration or working directory.
        // Reaching the root of the drive without a match ends in the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A rose of the shipped genes as the server sends them (indexes).</summary>
    private static RoseData Rose => new()
    {
        id = MainPage.RoseId, feedingContinues = 12, scapeShape = 1, petalShape = 2, petalColor = 1, stamenShape = 5, leafShape = 1,
        petalCountInner = 2, petalCountOuter = 3, petalClose = 3,
    };

    private static string RecordedFrames => Path.Combine(Repository(), "tests", "scripts", "ar-card-frames");

    /// <summary>The main page with a rose, the desktop's cameras installed, the camera chosen as the command line would, and the AR screen opened.</summary>
    private static MainPage OpenAr(string? camera)
    {
        var page = new MainPage();
        // The provider is given the path of the printed card's picture in the app's built-in
        // resources.
        page.Engine.Context.Cameras = new OpenCvCameraProvider(Path.Combine(page.Engine.Context.Folders.BuiltinResourcesPath, PrintedCard.PicturePath + ".png"));
        // With null the command line choice is left untouched, so the one from the settings
        // applies.
        if (camera is not null) Module.CommandLineCamera = CameraChoice.Parse(camera);
        page.Show(waterNum: 1, Rose);
        page.Ui.Click("ARButton");
        // One more frame after the click, so the tests start with the screen already open.
        page.Engine.Host.Step();
        return page;
    }

    /// <summary>Runs frames with real time passing (the camera films in real time) until the condition holds.</summary>
    private static void StepUntil(MainPage page, Func<bool> condition, string what)
    {
        // A wall clock limit is used instead of a frame count because the camera delivers pictures
        // in real time, however fast the frames run. With the 4 ms pause below, 20 seconds allow
        // at most about 5000 frames.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            page.Engine.Host.Step();
            Thread.Sleep(4);
        }
        // Checks the condition once more, so success in the very last frame still counts. The log
        // lines are added because a timeout alone would not tell whether the camera or the
        // tracking failed.
        Assert.True(condition(), "timed out waiting for " + what + "; the last log lines:\n" + string.Join("\n", page.Engine.Log.Messages.TakeLast(8)));
    }

    private static string Status(MainPage page) => page.Ui.Get<UiLabel>("Status").Text;

    /// <summary>
    /// Goes through the Hints object to its child, so a Line2 elsewhere in the UI cannot be picked
    /// up by mistake.
    /// </summary>
    private static string Hint(MainPage page) => page.Ui.Object("Hints").Transform.Find("Line2")!.GameObject.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void The_rose_stands_on_the_card_of_the_recorded_sequence_and_leaves_with_it_the_room_hidden_behind_the_camera_picture()
    {
        using var page = OpenAr(RecordedFrames);
        var tracking = Module.ARCamera!.GetComponent<TrackingCamera>()!;
        var target = Module.Imagetarge!.GetComponent<ImageTarget>()!;
        Assert.True(Module.IsFilming);
        // The module and the tracking camera must share one feed, or the picture shown and the
        // picture tracked could differ.
        Assert.Same(Module.CameraFeed, tracking.Feed);
        Assert.False(tracking.Room!.ActiveSelf);

        StepUntil(page, () => target.IsTracked, "the card to be found");
        // The status text and the rose follow the tracking result, so they get one more frame to
        // catch up.
        page.Engine.Host.Step();
        Assert.Equal("Card found: your rose is standing on it", Status(page));
        Assert.True(Module.currentShowFlowerObj!.ActiveInHierarchy);
        Assert.Equal("Move the card or the camera: your rose stays on the card.", Hint(page));
        Assert.False(page.Ui.Object("CameraNote").ActiveSelf);
        var backdrop = tracking.Backdrop!;
        Assert.True(backdrop.GameObject.ActiveSelf && backdrop.FramesShown > 0);
        // The size of the recorded pictures, showing that the backdrop displays the camera's own
        // picture.
        Assert.Equal((640, 480), (backdrop.Picture!.Width, backdrop.Picture.Height));
        // The view looks down at the card from the camera's side of it, not from below the table.
        Assert.True(tracking.View!.Transform.Position.Y > 0);

        // The recorded camera turns away from the card, and back.
        StepUntil(page, () => !target.IsTracked, "the card to be lost");
        page.Engine.Host.Step();
        Assert.Equal("Looking for the Velloria card…", Status(page));
        Assert.False(Module.currentShowFlowerObj.ActiveInHierarchy);
        StepUntil(page, () => target.IsTracked, "the card to be found again");

        // Closing the screen stops the camera.
        var feed = (CameraFeed)Module.CameraFeed!;
        // The feed is fetched before this click because the module drops its reference on closing,
        // and the feed's end could not be checked afterwards.
        page.Ui.Click("Close");
        page.Engine.Host.Step();
        Assert.Null(Module.CameraFeed);
        // Filming ends on its own time after the screen has closed, so the state is read only
        // after this wait of up to five seconds.
        Assert.True(feed.WaitForEnd(TimeSpan.FromSeconds(5)));
        Assert.Equal(CameraFeedState.Stopped, feed.State);
    }

    [Fact]
    public void A_camera_that_cannot_be_opened_gives_way_to_the_simulated_room_with_a_note_saying_so()
    {
        using var page = OpenAr("/nowhere/card.mp4");
        var tracking = Module.ARCamera!.GetComponent<TrackingCamera>()!;

        // The screen opens with a feed even for a path that does not exist; the failure shows some
        // frames later, when tracking lets go of the feed.
        StepUntil(page, () => tracking.Feed is null, "the camera to fail");
        // The screen shows what became of the camera from the next frame.
        page.Engine.Host.Step();

        var note = page.Ui.Get<UiLabel>("CameraNote");
        Assert.True(note.GameObject.ActiveSelf);
        Assert.Equal("There is no video /nowhere/card.mp4. Showing the simulated room instead.", note.Text);
        // The reverse of the filming case: the simulated room is visible exactly because no camera
        // picture covers it.
        Assert.True(tracking.Room!.ActiveSelf);
        Assert.False(Module.IsFilming);
        Assert.Equal("Drag to walk round the card, scroll to come closer.", Hint(page));
        // The room's card is in view of the hand-held phone: the rose stands on it.
        page.Engine.Host.Step(3);
        var card = Module.Imagetarge!.GetComponent<ImageTarget>()!;
        // A bare false would not explain a lost card, so the message reports how much of it is
        // visible, along with the view's position, rotation and field of view.
        Assert.True(Module.IsTracking, $"share {TargetVisibility.VisibleShare(tracking.View!, card, 450f / 800f)}, view at {tracking.View!.Transform.Position} turned {tracking.View.Transform.Rotation}, fov {tracking.View.FieldOfView}, display {page.Engine.Context.Display.Width}x{page.Engine.Context.Display.Height}");
        Assert.Equal("Card found: your rose is standing on it", Status(page));
    }

    [Theory]
    [InlineData("none", null)]
    [InlineData(null, "This device offers no camera. Showing the simulated room instead.")]
    public void Without_a_camera_the_room_shows_and_only_a_camera_wanted_but_missing_is_mentioned(string? camera, string? note)
    {
        // OpenAr is not used here because it would install the OpenCV cameras, while this test
        // needs an engine without them.
        using var page = new MainPage();
        if (camera is not null) Module.CommandLineCamera = CameraChoice.Parse(camera);
        page.Show(waterNum: 1, Rose);
        page.Ui.Click("ARButton");
        page.Engine.Host.Step();

        Assert.False(Module.IsFilming);
        Assert.Null(Module.CameraFeed);
        var shown = page.Ui.Object("CameraNote");
        // Both cases show the room, but "none" is a deliberate choice and stays silent, whereas
        // null leaves the default of the first camera, whose absence is worth a note.
        Assert.Equal(note is not null, shown.ActiveSelf);
        if (note is not null) Assert.Equal(note, shown.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void The_camera_chosen_in_the_AR_settings_is_filmed_with_unless_the_command_line_chooses_another()
    {
        using var page = new MainPage();
        var settings = page.Engine.Context.Settings;
        // Without a stored choice, the first camera is the default.
        Assert.Equal(CameraChoice.FirstCamera, ARCameraSettings.Choice(settings));
        ARCameraSettings.SetChoice(settings, CameraChoice.Parse(RecordedFrames)!);
        // A folder path is taken as a sequence of pictures, which is how the recorded frames can
        // act as a camera.
        Assert.Equal(CameraSourceKind.Pictures, ARCameraSettings.Choice(settings).Kind);
        // The command line wins for this call although the settings still hold the recorded
        // folder.
        Assert.Equal(CameraChoice.None, ARCameraSettings.Choice(settings, commandLine: CameraChoice.None));

        var model = CameraModel.FromFieldOfView(1280, 720, 70);
        // Saved and read back, the calibration must equal the model it came from, so no value may
        // be lost or rounded in the settings.
        ARCameraSettings.SetCalibration(settings, model);
        Assert.Equal(model, ARCameraSettings.Calibration(settings));
    }
}

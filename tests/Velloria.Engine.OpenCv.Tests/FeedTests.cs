/*
 * Runs camera feeds of the OpenCV provider from start to end: a folder of recorded pictures, a
 * video written on the spot, and sources that cannot be opened. Each test gets a feed from
 * OpenCvCameraProvider.Open, calls Start and then either polls TryTakeFrame, since the pictures
 * arrive from another thread, or waits in WaitForEnd before it reads Failure. The feeds are
 * disposed before the temporary folders they read are deleted.
 */
using System.Globalization;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv.Tests;

/// <summary>Camera feeds of the OpenCV provider, on the recorded sequence and on files made here.</summary>
public class FeedTests
{
    /// <summary>
    /// Polls every 5 ms until the condition holds or the time is up. The condition is evaluated
    /// once more for the assertion, so it must stay true once it was true, and a side effect in it
    /// runs again.
    /// </summary>
    private static void Until(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    [Fact]
    public void The_recorded_sequence_plays_on_the_feed_s_thread_the_card_found_while_in_view_and_taking_pictures_allocates_nothing()
    {
        // Maps the frame number in the first column to whether the second column is 1; Skip(1)
        // passes over the heading row.
        var inView = File.ReadLines(Path.Combine(Repository.RecordedFrames, "poses.csv")).Skip(1)
            .Select(l => l.Split(',')).ToDictionary(p => int.Parse(p[0], CultureInfo.InvariantCulture), p => p[1] == "1");
        var provider = new OpenCvCameraProvider(Repository.CardPicture) { PictureFramesPerSecond = 120 };
        using var feed = provider.Open(CameraChoice.Parse(Repository.RecordedFrames)!, calibration: null);
        feed.Start();

        long taken = 0, agreed = 0, allocated = 0, last = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (last < 100 && DateTime.UtcNow < deadline)
        {
            // The counter covers the calling thread alone and is read right around TryTakeFrame,
            // so neither the feed's own work nor the sleeps and look-ups of this loop count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var fresh = feed.TryTakeFrame(out var frame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!fresh)
            {
                Thread.Sleep(1);
                continue;
            }
            last = frame.Sequence;
            // The loop allows for skipped frames: the number may jump from, say, 98 to 103, and
            // anything past 100 is left out of the comparison.
            if (last > 100) break;
            taken++;
            // Picture n of the folder is frame n (from 1); the card is in view in most of them.
            if (frame.Observation.Found == inView[(int)(last - 1)]) agreed++;
        }

        Assert.Equal(CameraFeedState.Running, feed.State);
        Assert.Equal(CameraModel.FromFieldOfView(640, 480), feed.Model);
        Assert.True(taken > 20, $"{taken} pictures taken");
        Assert.True(agreed >= taken * 0.9, $"found where the card is in view in {agreed} of {taken} pictures");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_video_file_plays_as_a_camera()
    {
        var folder = Directory.CreateTempSubdirectory("velloria-video-").FullName;
        try
        {
            var path = Path.Combine(folder, "card.avi");
            // The writer's own block closes the file before the feed opens it.
            using (var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(640, 480)))
            {
                Assert.True(writer.IsOpened(), "OpenCV writes no video here");
                foreach (var file in Directory.EnumerateFiles(Repository.RecordedFrames, "*.jpg").Order().Take(20))
                {
                    using var picture = Cv2.ImRead(file);
                    writer.Write(picture);
                }
            }
            var provider = new OpenCvCameraProvider(Repository.CardPicture);
            using var feed = (CameraFeed)provider.Open(CameraChoice.Parse(path)!, calibration: null);
            Assert.Equal("video card.avi", feed.Description);
            feed.Start();

            var found = false;
            long last = 0;
            // Takes at most one frame a call. Only 20 pictures were written, so a sequence above
            // 25 proves that the video started over; a failed feed ends the wait too, and its
            // reason then shows in the assertion below.
            bool Played()
            {
                if (feed.TryTakeFrame(out var frame))
                {
                    found |= frame.Observation.Found;
                    last = frame.Sequence;
                }
                return last > 25 || feed.State == CameraFeedState.Failed;
            }
            Until(Played, "the video to play round");
            Assert.True(feed.State == CameraFeedState.Running, feed.Failure);
            Assert.True(found);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static TheoryData<string, string> Missing => new()
    {
        { "/nowhere/frames.mp4", "there is no video /nowhere/frames.mp4" },
        { "57", "camera 57 could not be opened" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_camera_or_video_that_is_not_there_fails_with_the_reason(string choice, string reason)
    {
        var provider = new OpenCvCameraProvider(Repository.CardPicture);
        using var feed = (CameraFeed)provider.Open(CameraChoice.Parse(choice)!, calibration: null);
        feed.Start();

        // The feed fails in its own time after Start, so State and Failure are read only once it
        // has ended.
        Assert.True(feed.WaitForEnd(TimeSpan.FromSeconds(10)));
        Assert.Equal(CameraFeedState.Failed, feed.State);
        Assert.Equal(reason, feed.Failure);
    }

    [Fact]
    public void A_folder_without_pictures_fails_with_the_reason()
    {
        var folder = Directory.CreateTempSubdirectory("velloria-empty-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "no pictures here");
            var provider = new OpenCvCameraProvider(Repository.CardPicture);
            using var feed = (CameraFeed)provider.Open(CameraChoice.Parse(folder)!, calibration: null);
            feed.Start();

            Assert.True(feed.WaitForEnd(TimeSpan.FromSeconds(10)));
            Assert.Equal("there are no pictures in " + folder, feed.Failure);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

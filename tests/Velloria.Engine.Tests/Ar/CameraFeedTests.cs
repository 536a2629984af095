/*
 * Exercises a camera feed's whole life without a camera: opening, running, stopping and failing. A
 * scripted source hands out numbered pictures and a scripted tracker finds the card by the
 * number's parity, so a picture and its observation can be checked against each other. The feed
 * works on its own thread, so the tests poll or wait for its end before asserting.
 */
using Velloria.Engine.Ar;

namespace Velloria.Engine.Tests.Ar;

public class CameraFeedTests
{
    /// <summary>A source of 32 × 24 pictures, each filled with its number, or one that cannot be opened.</summary>
    private sealed class CountingSource(bool opens, int fails = int.MaxValue) : IFrameSource
    {
        /// <summary>
        /// Counts the attempts, the failing one included; also the number written into the
        /// pictures.
        /// </summary>
        private int _read;

        /// <summary>
        /// Volatile because the test reads it while the feed's thread may be the one that disposes.
        /// </summary>
        public volatile bool Disposed;

        public string Description => "camera 3";

        public bool Open(out string? failure)
        {
            failure = opens ? null : "camera 3 could not be opened";
            return opens;
        }

        public bool Read(CameraFrame frame, CancellationToken stop, out string? failure)
        {
            failure = null;
            // The wait paces the pictures at about 2 ms and ends early on a stop. A stop returns
            // false with no failure, which tells it apart from a broken camera.
            if (stop.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(2))) return false;
            // With fails at 5, reads 1 to 5 succeed and the sixth reports the failure.
            if (++_read > fails)
            {
                failure = "camera 3 stopped giving pictures";
                return false;
            }
            frame.EnsureSize(32, 24);
            // The cast wraps after 255, but 256 is even, so the parity the tracker relies on
            // survives.
            frame.Rgba.AsSpan(0, 32 * 24 * 4).Fill((byte)_read);
            frame.Timestamp = _read / 30.0;
            return true;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>Finds the card in every picture whose number is even; remembers the model it was made for.</summary>
    private sealed class EvenTracker(CameraModel model) : ICardTracker
    {
        public CameraModel Model { get; } = model;

        public CardObservation Track(CameraFrame frame) => new() { Found = frame.Rgba[0] % 2 == 0, Inliers = frame.Rgba[0] };

        public void Reset() { }

        public void Dispose() { }
    }

    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(2);
        // Asks once more, so a condition met just as the deadline passed still counts.
        Assert.True(condition(), "timed out waiting for " + what);
    }

    [Fact]
    public void Pictures_come_from_the_feed_s_thread_tracked_with_the_calibration_scaled_to_their_size()
    {
        var source = new CountingSource(opens: true);
        CameraModel? madeFor = null;
        var calibration = CameraModel.FromFieldOfView(64, 48, 70);
        using var feed = new CameraFeed(source, m => new EvenTracker(madeFor = m), calibration);
        Assert.Equal(CameraFeedState.Opening, feed.State);
        Assert.False(feed.TryTakeFrame(out _));

        feed.Start();
        Until(() => feed.FramesRead >= 10, "ten pictures");

        Assert.Equal(CameraFeedState.Running, feed.State);
        Assert.True(feed.TryTakeFrame(out var frame));
        Assert.Equal((32, 24), (frame.Width, frame.Height));
        // Which picture is newest depends on timing, so the check compares parity with the
        // observation instead of expecting a fixed number.
        Assert.Equal(frame.Rgba[0] % 2 == 0, frame.Observation.Found);
        Assert.Equal(calibration.ScaledTo(32, 24), madeFor);
        Assert.Equal(madeFor, feed.Model);

        feed.Dispose();
        // Dispose is followed by a wait because the state and the source are judged only once the
        // feed has ended.
        Assert.True(feed.WaitForEnd(TimeSpan.FromSeconds(5)));
        Assert.Equal(CameraFeedState.Stopped, feed.State);
        Assert.True(source.Disposed);
    }

    [Theory]
    [InlineData(false, "camera 3 could not be opened")]
    [InlineData(true, "camera 3 stopped giving pictures")]
    public void A_camera_that_cannot_be_opened_or_stops_fails_with_the_reason_and_is_closed(bool opens, string reason)
    {
        var source = new CountingSource(opens, fails: 5);
        using var feed = new CameraFeed(source, m => new EvenTracker(m));

        feed.Start();
        Assert.True(feed.WaitForEnd(TimeSpan.FromSeconds(5)));

        Assert.Equal(CameraFeedState.Failed, feed.State);
        Assert.Equal(reason, feed.Failure);
        Assert.True(source.Disposed);
        Assert.Equal(opens ? 5 : 0, feed.FramesRead);
    }
}

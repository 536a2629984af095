/*
 * Runs CardTracker over rendered sequences and single pictures and compares what it reports with
 * the pose each picture was made from. xUnit shares one CardFixture among the tests, but each
 * makes its own tracker, because a tracker carries state between pictures: it follows a card it
 * has and searches for one it has not. Pictures must therefore go through card.Track in order of
 * time. The frame and the scratch picture are reused within a sequence.
 */
using System.Numerics;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv.Tests;

/// <summary>The real tracker on pictures of the synthetic camera, checked against the poses it filmed.</summary>
public class CardTrackerTests(CardFixture card) : IClassFixture<CardFixture>
{
    /// <summary>
    /// Turns a picture's index into its timestamp in seconds.
    /// </summary>
    private const double Fps = 30;

    /// <summary>
    /// Takes the upper of the two middle values when the count is even: 1, 2, 3, 4 gives 3. An
    /// empty list throws, so the share of found pictures is asserted before it is used.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    [Fact]
    public void A_hand_held_card_is_followed_with_its_corners_within_two_pixels_and_the_camera_where_it_was()
    {
        using var tracker = new CardTracker(card.Reference, card.Model);
        var frame = new CameraFrame();
        using var scratch = new Mat();
        var cornerErrors = new List<double>();
        var positionErrors = new List<double>();
        var found = 0;
        const int frames = 90;
        for (var f = 0; f < frames; f++)
        {
            // Three seconds from 25 to 70 cm, slanting to 55°, round the card, in changing light,
            // with a thumb over part of it for the middle second.
            var t = f / (double)(frames - 1);
            // Distance grows from 250 to 700 mm, while the tilt rises to 55° halfway and returns
            // to 0.
            var pose = SyntheticCamera.Look(250 + 450 * t, 55 * Math.Sin(Math.PI * t), 200 * t, 15 * Math.Sin(5 * t), new Vector2(10, -5));
            // Every ninth picture is blurred more. Seed changes with each picture, whereas
            // CoverSeed stays fixed.
            var shot = new SyntheticShot
            {
                Background = 1, Noise = 4, Blur = f % 9 == 0 ? 1.5 : 0.6, Gain = 0.7 + 0.5 * t, Bias = 10,
                Occlusion = f is >= 30 and < 60 ? 0.15 : 0, Seed = f, CoverSeed = 2,
            };
            var seen = card.Track(tracker, pose, shot, f / Fps, frame, scratch);
            // A missed picture adds no error values; it counts only against the share found, which
            // must reach 86 of 90.
            if (!seen.Found) continue;
            found++;
            var truth = card.Camera.Corners(pose);
            for (var c = 0; c < 4; c++) cornerErrors.Add(Vector2.Distance(truth[c], seen.Corner(c)));
            // The error is relative to the distance, so the limit of 0.01 allows 7 mm at 700 mm.
            positionErrors.Add(Vector3.Distance(pose.CameraPosition, seen.Pose.CameraPosition) / pose.Distance);
        }

        Assert.True(found >= frames * 0.95, $"found in {found} of {frames} pictures");
        Assert.True(Median(cornerErrors) <= 2, $"corners off by {Median(cornerErrors):F2} px (median)");
        // Medians let a few poor pictures be further off without failing the test.
        Assert.True(Median(positionErrors) <= 0.01, $"camera off by {Median(positionErrors):P2} of its distance (median)");
    }

    [Fact]
    public void Nothing_is_found_in_pictures_without_the_card()
    {
        using var tracker = new CardTracker(card.Reference, card.Model);
        var frame = new CameraFrame();
        using var scratch = new Mat();
        var found = 0;
        for (var f = 0; f < 48; f++)
        {
            var shot = new SyntheticShot { Background = f, Noise = 2 + f % 4, Blur = f % 3 * 0.6, Gain = 0.8 + f % 5 * 0.1, Seed = 1000 + f };
            var seen = card.Track(tracker, null, shot, f / Fps, frame, scratch);
            if (seen.Found) found++;
            // With no card ever found there is nothing to follow, so each picture must have been
            // searched.
            Assert.True(seen.Searched);
        }
        Assert.Equal(0, found);
    }

    [Fact]
    public void A_card_that_leaves_the_picture_is_lost_and_searched_for_until_it_is_found_again_then_followed()
    {
        using var tracker = new CardTracker(card.Reference, card.Model);
        var frame = new CameraFrame();
        using var scratch = new Mat();
        var pose = SyntheticCamera.Look(400, 30, 60, 0);
        var log = new List<(bool Found, bool Searched)>();
        for (var f = 0; f < 30; f++)
        {
            // The card is visible in pictures 0 to 9 and 20 to 29 and absent in between.
            var inView = f is < 10 or >= 20;
            var seen = card.Track(tracker, inView ? pose : null, new SyntheticShot { Background = 3, Noise = 3, Gain = 1, Seed = f }, f / Fps, frame, scratch);
            log.Add((seen.Found, seen.Searched));
        }

        Assert.Equal((true, true), log[0]);
        Assert.All(log.Skip(1).Take(9), l => Assert.Equal((true, false), l));
        // This includes picture 10, the first without the card: losing it must lead to a search in
        // that same picture, not in the next.
        Assert.All(log.Skip(10).Take(10), l => Assert.Equal((false, true), l));
        Assert.Equal((true, true), log[20]);
        Assert.All(log.Skip(21), l => Assert.Equal((true, false), l));
    }

    /// <summary>
    /// Pairs of distance in millimetres and tilt in degrees. The steepest tilt asked for falls with
    /// distance, from 50° at 200 to 30° at 800.
    /// </summary>
    public static TheoryData<double, double> Reach => new()
    {
        { 200, 0 }, { 200, 50 }, { 500, 0 }, { 500, 40 }, { 800, 0 }, { 800, 30 },
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void A_single_picture_is_searched_from_scratch_and_the_card_found_in_it(double distance, double tilt)
    {
        using var tracker = new CardTracker(card.Reference, card.Model);
        var frame = new CameraFrame();
        using var scratch = new Mat();
        var pose = SyntheticCamera.Look(distance, tilt, 130, 10);

        // The first picture of a new tracker, so there is no earlier pose to help and Searched
        // must be true.
        var seen = card.Track(tracker, pose, new SyntheticShot { Background = 5, Noise = 3, Blur = 0.5, Gain = 1, Seed = 7 }, 0, frame, scratch);

        Assert.True(seen.Found, tracker.LastFailure);
        Assert.True(seen.Searched);
        var truth = card.Camera.Corners(pose);
        // With a single picture there is no median to even things out, so each corner must lie
        // within 3 pixels.
        for (var c = 0; c < 4; c++) Assert.True(Vector2.Distance(truth[c], seen.Corner(c)) < 3, $"corner {c}: {seen.Corner(c)} against {truth[c]}");
        // The slant of a card far off shows little in one picture: a few degrees either way.
        Assert.InRange(seen.Pose.TiltDegrees, tilt - 5, tilt + 5);
    }
}

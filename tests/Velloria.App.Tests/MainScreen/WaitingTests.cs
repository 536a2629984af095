using System.Globalization;
using Velloria.App.Roses;
using Velloria.App.Tests.Support;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Tests.MainScreen;

/// <summary>The waits a gardener sees: the countdown to the next feeding beside the water button, and a rose's rest after a fuse.</summary>
public sealed class WaitingTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    private static string At(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    [Theory]
    // (milliseconds left, countdown, rest): minutes round up, so a wait never reads as over before it is.
    [InlineData(0.0, "", "")]
    [InlineData(-5_000.0, "", "")]
    [InlineData(1.0, "in 1 min", "rests 1 min")]
    [InlineData(59 * 60_000.0, "in 59 min", "rests 59 min")]
    [InlineData(60 * 60_000.0 + 1, "in 1 h 1 min", "rests 1 h 1 min")]
    [InlineData(86_400_000.0 - 60_000, "in 23 h 59 min", "rests 23 h 59 min")]
    [InlineData(3 * 3_600_000.0, "in 3 h", "rests 3 h")]
    [InlineData(86_400_000.0, "in 24 h", "rests 1 d")]
    [InlineData(2 * 86_400_000.0 + 4 * 3_600_000 + 1, "in 52 h 1 min", "rests 2 d 4 h")]
    public void Waits_read_in_whole_minutes_rounded_up(double remainingMs, string countdown, string rest)
    {
        var minutes = WaitText.MinutesLeft(remainingMs);
        Assert.Equal((countdown, rest), (WaitText.Countdown(minutes), WaitText.Rest(minutes)));
    }

    [Fact]
    public void The_countdown_beside_the_water_button_runs_live_and_goes_when_the_rose_may_be_fed()
    {
        using var page = new MainPage();
        var clock = new SetWallClock(Noon);
        page.Engine.Context.WallClock = clock;

        page.Show(5, MainPage.Rose(At(Noon - TimeSpan.FromMinutes(90))));
        Assert.Equal("Next in 22 h 30 min", page.View.NextFeeding!.Text);
        Assert.False(page.View.Button_Water!.IsEnabled);

        clock.Advance(TimeSpan.FromSeconds(30));
        page.Engine.Host.Step();
        Assert.Equal("Next in 22 h 30 min", page.View.NextFeeding.Text);
        clock.Advance(TimeSpan.FromSeconds(31));
        page.Engine.Host.Step();
        Assert.Equal("Next in 22 h 29 min", page.View.NextFeeding.Text);

        clock.Now = Noon + TimeSpan.FromHours(22.5);
        page.Engine.Host.Step();
        Assert.Equal("", page.View.NextFeeding.Text);

        // A rose never fed waits for nothing.
        page.Show(5, MainPage.Rose(null, streak: 1));
        Assert.Equal("", page.View.NextFeeding.Text);
    }
}

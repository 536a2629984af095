/*
 * Drives the first-run guide on a booted main page, by button clicks and by a direct call to
 * Watered, and checks its step, its visibility and the stored DoneKey setting. Show closes and
 * reopens the page, so the guide is looked up through the view each time, not kept from an earlier
 * show.
 */
using Velloria.App.Ui.Screens;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tests.MainScreen;

/// <summary>The first-run guide on the main page: when it shows, how it moves on, and that it never comes back once done.</summary>
public sealed class FirstRunGuideTests
{
    private static FirstRunGuide Guide(MainPage page) => page.View.Guide!;

    private static bool Shown(MainPage page) => Guide(page).GameObject.ActiveInHierarchy;

    [Fact]
    public void Skipping_ends_the_guide_for_good_and_a_rose_fed_before_never_starts_it()
    {
        using var page = new MainPage();
        // One feeding, even three days old, keeps the guide hidden. It must not mark the guide
        // done, since the next show still starts it.
        page.Show(5, MainPage.Rose(MainPage.Ago(TimeSpan.FromDays(3))));
        Assert.False(Shown(page));

        page.Show(5, MainPage.Rose(null, streak: 1));
        Assert.True(Shown(page));
        // Step counts from zero and the text from one, so step 0 reads "1 of 3".
        Assert.Equal((0, "1 of 3"), (Guide(page).Step, Guide(page).StepText!.Text));
        page.Ui.Click("Skip");
        Assert.False(Shown(page));
        Assert.Equal(1, page.Engine.Context.Settings.GetInt(FirstRunGuide.DoneKey));

        // A new page for a rose still never fed: done is done.
        page.Show(5, MainPage.Rose(null, streak: 1));
        Assert.False(Shown(page));
    }

    [Fact]
    public void The_watering_step_waits_for_the_watering_which_a_user_may_also_do_straight_away()
    {
        using var page = new MainPage();
        page.Show(5, MainPage.Rose(null, streak: 1));
        page.Ui.Click("Next");
        Assert.Equal(FirstRunGuide.WaterStep, Guide(page).Step);
        Assert.False(Guide(page).Next!.GameObject.ActiveSelf);

        // Next is hidden on this step, so the guide moves on through Watered, called here without
        // a server. DoneKey is already 1 before "Got it" is clicked.
        Guide(page).Watered();
        Assert.Equal((2, "Got it"), (Guide(page).Step, Guide(page).Next!.GameObject.Find("Caption")!.GetComponent<Velloria.Engine.Ui.UiLabel>()!.Text));
        Assert.Equal(1, page.Engine.Context.Settings.GetInt(FirstRunGuide.DoneKey));
        page.Ui.Click("Next");
        Assert.False(Shown(page));
    }
}

using Velloria.App.Account;
using Velloria.App.Tables;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Account;

public class LoginScreenTests
{
    private const string GetCode = "Get code";

    private static string Resend(int seconds) => "Resend in " + seconds + " s";

    private static string Text(int id) => TableManager.Instance.Select<LanguageStringTable>(id)!.Content!;

    /// <summary>Types a phone number and asks for a code, as the user does.</summary>
    private static void RequestCode(LoginScreen s, string phone = "13800000000")
    {
        s.Ui.Type("Account", phone);
        s.Ui.Click("SendAssign");
    }

    [Fact]
    public void Start_up_opens_the_login_screen_with_nothing_to_press_until_a_number_is_typed()
    {
        using var s = new LoginScreen();
        var v = s.View;
        Assert.True(LoginScreen.Login.IsShow);
        Assert.Equal("LoginUI", v.GameObject.Name);
        Assert.False(v.SendAssign.IsEnabled);
        Assert.False(v.LoginBtn.IsEnabled);
        Assert.False(v.Password.IsEnabled);
        Assert.Equal(string.Empty, v.Error.Text);
        Assert.Equal(GetCode, v.asignText);
        // Login mode: no name field, no sign-up, the button says "Sign in".
        Assert.False(v.Name.GameObject.ActiveSelf);
        Assert.False(v.Signup.GameObject.ActiveSelf);
        Assert.False(v.AccountText.GameObject.ActiveSelf);
        Assert.Equal(Text(14), v.OkText.Text);

        s.Ui.Click("SendAssign");
        s.Ui.Click("LoginBtn");
        Assert.Empty(s.LogLines("Code requested"));
        Assert.Empty(s.LogLines("Activation requested"));

        // The phone field takes digits only, at most eleven; any change enables the code request.
        s.Ui.Type("Account", "138-0000 0000 99");
        Assert.Equal("13800000000", v.Account.Value);
        Assert.True(v.SendAssign.IsEnabled);
    }

    [Fact]
    public void A_code_request_counts_a_minute_down_on_its_button_and_then_gives_the_button_back()
    {
        using var s = new LoginScreen();
        var v = s.View;
        RequestCode(s);

        Assert.Equal(["Code requested for 13800000000"], s.LogLines("Code requested"));
        Assert.False(v.SendAssign.IsEnabled);
        Assert.True(v.Password.IsEnabled);
        Assert.Equal(GetCode, v.AssignText.Text);

        // The click's frame counts: a second is 60 frames of 1/60 s, give or take rounding.
        s.Engine.Host.Step(58);
        Assert.Equal(GetCode, v.AssignText.Text);
        s.Engine.Host.Step(3);
        Assert.Equal(Resend(59), v.AssignText.Text);

        var captions = new List<string> { Resend(59) };
        var frames = 61;
        while (!v.SendAssign.IsEnabled && frames < 61 * 61)
        {
            s.Engine.Host.Step();
            frames++;
            if (v.AssignText.Text != captions[^1]) captions.Add(v.AssignText.Text);
        }

        // 59 … 1, then the saved caption at 0; each tick may take a frame more than a second.
        Assert.Equal(Enumerable.Range(1, 59).Reverse().Select(Resend).Append(GetCode), captions);
        Assert.InRange(frames, 60 * 60 - 1, 61 * 60);
        Assert.Equal(60, v.downTime);

        // Idle again: the stopped timer no longer ticks.
        s.Engine.Host.Step(130);
        Assert.Equal(GetCode, v.AssignText.Text);
        Assert.Equal(60, v.downTime);
        Assert.True(v.SendAssign.IsEnabled);
    }

    [Fact]
    public void Closing_the_screen_during_the_count_down_restores_the_caption_and_stops_the_timer()
    {
        using var s = new LoginScreen();
        var v = s.View;
        RequestCode(s);
        s.Engine.Host.Step(61 * 3);
        Assert.Equal(Resend(57), v.AssignText.Text);

        LoginScreen.Login.CloseUI();
        Assert.Equal(GetCode, v.AssignText.Text);
        Assert.Equal(60, v.downTime);
        Assert.True(v.SendAssign.IsEnabled);

        s.Engine.Host.Step(130);
        Assert.True(v.GameObject.IsDestroyed);
        Assert.Equal(GetCode, v.AssignText.Text);
        Assert.Equal(60, v.downTime);
        Assert.False(AppTimer.timerTick.ContainsKey(v.timerID)); // the timer went with its view

        // Shown again, the screen starts idle.
        LoginScreen.Login.ShowLogin();
        Assert.NotSame(v, s.View);
        Assert.False(s.View.SendAssign.IsEnabled);
        Assert.Equal(GetCode, s.View.AssignText.Text);
    }

    [Fact]
    public void A_new_request_after_the_number_changed_starts_a_fresh_minute_on_one_timer()
    {
        using var s = new LoginScreen();
        var v = s.View;
        RequestCode(s, "1380000000");
        s.Engine.Host.Step(61 * 3);
        Assert.Equal(Resend(57), v.AssignText.Text);

        s.Ui.Type("Account", "1"); // a change of the number gives the button back during the count-down
        Assert.True(v.SendAssign.IsEnabled);
        s.Ui.Click("SendAssign");
        Assert.Equal("Code requested for 13800000001", s.LogLines("Code requested").Last());
        Assert.False(v.SendAssign.IsEnabled);

        s.Engine.Host.Step(61 * 2);
        Assert.Equal(Resend(58), v.AssignText.Text); // one second a tick, from 60 again
        Assert.Single(AppTimer.timerTick, t => !t.Value.isPause);
    }

    [Fact]
    public void A_new_person_is_welcomed_and_a_grey_button_says_what_it_waits_for()
    {
        using var s = new LoginScreen();
        var v = s.View;
        Assert.Equal("Welcome", v.LoginText.Text); // nobody has signed in on this installation
        Assert.True(v.SignInHint!.GameObject.ActiveSelf);
        Assert.Equal("Tick the agreement above to sign in.", v.SignInHint.Text);

        // Get code without a number: grey at first, and pressed it says what it needs; nothing is sent.
        s.Ui.Click("SendAssign");
        Assert.Equal("Type your phone number first.", v.Error.Text);
        Assert.False(v.SignInHint.GameObject.ActiveSelf); // one line at a time under the button
        s.Ui.Type("Account", "1");
        Assert.Equal("", v.Error.Text);
        v.Account.Value = ""; // typed and rubbed out: the button is live, the number still missing
        s.Ui.Click("SendAssign");
        Assert.Equal("Type your phone number first.", v.Error.Text);
        Assert.Empty(s.LogLines("Code requested"));

        // Grey Sign in says to tick the agreement; ticking it clears that, and an empty code is asked for.
        s.Ui.Click("LoginBtn");
        Assert.Equal("Tick the agreement above to sign in.", v.Error.Text);
        s.Ui.Click("CheckAgreement");
        Assert.Equal("", v.Error.Text);
        Assert.False(v.SignInHint.GameObject.ActiveSelf);
        s.Ui.Click("LoginBtn");
        Assert.Equal("Type the code from the text message first.", v.Error.Text);
        Assert.Empty(s.LogLines("Activation requested"));
    }

    [Fact]
    public void Welcome_back_is_for_an_installation_someone_has_signed_in_on()
    {
        using var s = new LoginScreen();
        s.Engine.Context.Settings.SetInt(AppUser.SignedInBeforeKey, 1);
        LoginScreen.Login.CloseUI();
        LoginScreen.Login.ShowLogin();
        Assert.Equal("Welcome back", s.View.LoginText.Text);
    }

    [Fact]
    public void The_sign_in_button_follows_the_agreement_tick()
    {
        using var s = new LoginScreen();
        var v = s.View;
        foreach (var ticked in new[] { true, false, true })
        {
            s.Ui.Click("CheckAgreement");
            Assert.Equal(ticked, v.Agreement.Ticked);
            Assert.Equal(ticked, v.LoginBtn.IsEnabled);
        }
    }

    [Fact]
    public void Signing_in_sends_the_typed_code_and_an_empty_code_sends_nothing()
    {
        using var s = new LoginScreen();
        var v = s.View;
        s.Ui.Click("CheckAgreement");
        s.Ui.Click("LoginBtn");
        Assert.Empty(s.LogLines("Activation requested"));

        RequestCode(s);
        s.Ui.Type("Password", "12a34567");
        Assert.Equal("123456", v.Password.Value); // digits only, at most six
        s.Ui.Click("LoginBtn");
        Assert.Equal(["Activation requested with a code of 6 digits"], s.LogLines("Activation requested"));
        Assert.DoesNotContain(s.LogLines(""), line => line.Contains("123456", StringComparison.Ordinal));
    }

    [Fact]
    public void The_agreement_link_opens_the_agreement_page_in_the_browser()
    {
        using var s = new LoginScreen();
        s.Ui.Click("AgreMentText");
        Assert.Equal([Text(65)], s.Engine.Context.OpenedUrls);
        Assert.False(s.View.Agreement.Ticked); // the link does not tick the agreement
    }

    [Fact]
    public void With_another_server_the_agreement_link_follows_it()
    {
        using var s = new LoginScreen();
        Velloria.App.Net.NetService.AccountServerOverride = "http://garden.example:9000/";
        try
        {
            s.Ui.Click("AgreMentText");
            Assert.Equal(["http://garden.example:9000/agreement"], s.Engine.Context.OpenedUrls);
            // An address elsewhere is opened as it is.
            Assert.Equal("https://example.org/terms", Velloria.App.Net.NetService.PageAddress("https://example.org/terms"));
        }
        finally
        {
            Velloria.App.Net.NetService.AccountServerOverride = null;
        }
    }

    [Fact]
    public void Register_mode_shows_the_name_field_with_its_captions_and_login_mode_hides_it_again()
    {
        using var s = new LoginScreen();
        var v = s.View;
        LoginScreen.Login.ShowRegister();
        Assert.Same(v, s.View); // already shown: the same view changes mode
        Assert.True(v.Name.GameObject.ActiveSelf);
        Assert.True(v.AccountText.GameObject.ActiveSelf);
        Assert.False(v.Signup.GameObject.ActiveSelf);
        Assert.Equal(Text(16), v.LoginText.Text);
        Assert.Equal(Text(15), v.OkText.Text);

        LoginScreen.Login.ShowLogin();
        Assert.False(v.Name.GameObject.ActiveSelf);
        Assert.False(v.AccountText.GameObject.ActiveSelf);
        Assert.Equal(Text(14), v.OkText.Text);
    }

    [Fact]
    public void An_error_shown_right_after_the_screen_opens_stays_and_a_closed_screen_shows_none()
    {
        using var s = new LoginScreen();
        LoginScreen.Login.CloseUI();
        s.Engine.Host.Step();
        LoginScreen.Login.ShowError(9); // closed: nothing to show it on
        Assert.False(LoginScreen.Login.IsShow);

        LoginScreen.Login.ShowRegister();
        LoginScreen.Login.ShowError(9);
        s.Engine.Host.Step(3); // the view's own set-up has run before, not after
        Assert.Equal(Text(9), s.View.Error.Text);
        Assert.Equal(Text(15), s.View.OkText.Text);
    }
}

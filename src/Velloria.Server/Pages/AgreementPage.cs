/*
 * Builds the user agreement page by handing a fixed HTML body to PageLayout, which adds the frame.
 * Render(PageText) chooses the body by the page's language tag: Chinese has a body of its own, and
 * every other language goes to the parameterless Render, which holds the English text. The
 * agreement is thus whole texts chosen per language, not sentences looked up one by one in the
 * translations, so a change to its terms has to be made in each body.
 */
namespace Velloria.Server.Pages;

/// <summary>The user agreement linked from the sign-in screen and the user centre.</summary>
internal static partial class AgreementPage
{
    /// <summary>The agreement in <paramref name="t"/>'s language: its own text for each language, English otherwise.</summary>
    public static string Render(PageText t) =>
        t.Language == Velloria.Localization.LanguageTags.Chinese ? PageLayout.Render("User agreement", ChineseBody, t) : Render();

    /// <summary>
    /// Uses the PageLayout overload without a PageText, so the title, tagline, footer and lang
    /// attribute are English too; a reader of another language without its own agreement gets a
    /// page wholly in English rather than a mixed one. The body is markup and is inserted
    /// unencoded.
    /// </summary>
    public static string Render() => PageLayout.Render("User agreement", """
        <h1>User agreement</h1>
        <p class="lead">Please read this agreement before you sign in. By signing in you accept it.</p>

        <h2>1. The service</h2>
        <p>Velloria lets you raise digital roses. Your roses, your feeding stock and your wallet are kept
        on the Velloria server; the app shows what the server keeps. The roses are digital collectibles
        for your enjoyment: they are not money, shares or securities, and they promise no return.</p>

        <h2>2. Your account</h2>
        <ul>
          <li>You sign in with your mobile number and a code we send to it by text message. Use only a
          number that is yours.</li>
          <li>Keep your phone and its codes to yourself. Anyone who receives your code can sign in as you.</li>
          <li>The app keeps a sign-in credential on your device so that you do not need a new code every
          time. Signing out removes it from the device.</li>
        </ul>

        <h2>3. Roses, gifts and codes</h2>
        <ul>
          <li>A rose can be fed once every 24 hours; feeding uses your feeding stock.</li>
          <li>A rose you give away leaves your garden when the gift is sent. Check the recipient's number
          before you send: a gift cannot be called back once accepted.</li>
          <li>Exchange codes can be used once each, only in the app, and have no cash value.</li>
        </ul>

        <h2>4. Fair play</h2>
        <p>Do not try to get around the rules of the garden, to use other people's accounts, or to
        disturb the service, for example with automated requests. We may suspend accounts that do.</p>

        <h2>5. Your data</h2>
        <p>We keep your phone number, your account and roses, the device identifier the app sends, and
        the times of your sign-ins and actions. Codes, tokens and credentials are stored only in a form
        from which they cannot be read back. We use your data to run the garden and for nothing else,
        and we do not sell it.</p>

        <h2>6. Changes and contact</h2>
        <p>We may improve the service and update this agreement; the app links to the current version.
        If you have questions, see the <a href="/help">help page</a>.</p>
        """);
}

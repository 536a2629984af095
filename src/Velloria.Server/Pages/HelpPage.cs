/*
 * Builds the help page from the questions in a HelpCatalogue. Each fixed or catalogue text goes
 * through PageText.Html, which translates and then encodes it, and only the tags around it are
 * appended raw; PageLayout then frames the finished body.
 */
using System.Text;
using Velloria.Server.Tables;

namespace Velloria.Server.Pages;

/// <summary>The help page: the app's own help questions, each opening to its answer.</summary>
internal static class HelpPage
{
    public static string Render(HelpCatalogue help) => Render(help, PageText.English);

    public static string Render(HelpCatalogue help, PageText t)
    {
        var body = new StringBuilder()
            .Append("<h1>").Append(t.Html("Help")).Append("</h1>\n")
            .Append("<p class=\"lead\">").Append(t.Html("Answers to the questions gardeners ask most.")).Append("</p>\n");
        // The details element opens and closes in the browser by itself, so the page needs no
        // script.
        foreach (var question in help.Questions)
            body.Append("<details><summary>").Append(t.Html(question.Title)).Append("</summary><p>")
                .Append(t.Html(question.Answer)).Append("</p></details>\n");
        if (help.Questions.Count == 0)
            body.Append("<p>").Append(t.Html("No questions are listed yet.")).Append("</p>");
        // This closing part is written even when the catalogue is empty. The link carries the
        // language tag so that the agreement opens in the language of this page.
        body.Append("<h2>").Append(t.Html("Still stuck?")).Append("</h2>\n<p>")
            .Append(t.Html("Sign out on the Me page and sign in again with a new code; that settles most sign-in troubles."))
            .Append(' ').Append(t.Html("The user agreement explains how your account and data are kept."))
            .Append(" <a href=\"/agreement?lang=").Append(t.Language).Append("\">").Append(t.Html("User agreement")).Append("</a></p>\n");
        return PageLayout.Render("Help", body.ToString(), t);
    }
}

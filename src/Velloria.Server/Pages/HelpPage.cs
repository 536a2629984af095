using System.Text;
using Velloria.Server.Tables;

namespace Velloria.Server.Pages;

/// <summary>The help page: the app's own help questions, each opening to its answer.</summary>
internal static class HelpPage
{
    public static string Render(HelpCatalogue help)
    {
        var body = new StringBuilder("""
            <h1>Help</h1>
            <p class="lead">Answers to the questions gardeners ask most.</p>
            """);
        foreach (var question in help.Questions)
            body.Append("<details><summary>").Append(PageLayout.Encode(question.Title)).Append("</summary><p>")
                .Append(PageLayout.Encode(question.Answer)).Append("</p></details>\n");
        if (help.Questions.Count == 0)
            body.Append("<p>No questions are listed yet.</p>");
        body.Append("""
            <h2>Still stuck?</h2>
            <p>Sign out on the Me page and sign in again with a new code; that settles most sign-in troubles.
            The <a href="/agreement">user agreement</a> explains how your account and data are kept.</p>
            """);
        return PageLayout.Render("Help", body.ToString());
    }
}

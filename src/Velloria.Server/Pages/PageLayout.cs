/*
 * Wraps a page body in the common HTML document with its styles, header and footer. Page classes
 * build their body first and pass it to Render with a plain title and the PageText for the
 * language. The two types call each other: Render uses PageText.Html for its own words, and
 * PageText.Html translates a text and passes it to Encode here. The title is encoded by Render but
 * the body is not, so whoever builds a body must encode the values in it.
 */
using System.Text.Encodings.Web;

namespace Velloria.Server.Pages;

/// <summary>The frame of every web page: the Velloria header on wine, a cream card, and the garden's colours.</summary>
internal static class PageLayout
{
    /// <summary>
    /// Kept apart from the page template because that string is interpolated, where the braces of
    /// CSS would be read as placeholders; here they are plain text. The pages refer to classes such
    /// as lead, notice, price, tag and products by name, so renaming one means changing their
    /// markup too. The card is 24px narrower than the window until it reaches 720px: a 400px window
    /// gives a 376px card with 12px on each side, an 800px window gives 720px.
    /// </summary>
    private const string Style = """
        :root {
          --wine: #5b1a35; --wine-deep: #2b0b1f; --plum: #3a1028; --rose: #d7263d;
          --blush: #f4b6c2; --petal: #e86a92; --cream: #fbf3f1; --ink: #3a1028; --muted: #7d5a69;
        }
        * { box-sizing: border-box; }
        html { background: var(--wine-deep); }
        body {
          margin: 0; min-height: 100vh; color: var(--ink);
          font: 16px/1.6 "Segoe UI", "DejaVu Sans", Helvetica, Arial, sans-serif;
          background: radial-gradient(ellipse at 50% 0%, #7a2a4b 0%, var(--wine) 38%, var(--wine-deep) 100%) fixed;
        }
        header { text-align: center; padding: 40px 20px 28px; }
        header a { text-decoration: none; }
        .brand {
          font: 600 44px/1.1 Georgia, "DejaVu Serif", "Times New Roman", serif; letter-spacing: 1px;
          color: #f6dcd8; text-shadow: 0 2px 12px rgba(0, 0, 0, .35);
        }
        .tagline { margin-top: 6px; font: italic 17px Georgia, "DejaVu Serif", serif; color: var(--blush); }
        .divider { width: 180px; height: 1px; margin: 14px auto 0; background: linear-gradient(90deg, transparent, #ecb2b4, transparent); }
        main {
          width: calc(100% - 24px); max-width: 720px; margin: 0 auto 32px; padding: 28px 24px 32px; background: var(--cream);
          border-radius: 18px; box-shadow: 0 18px 48px rgba(20, 0, 12, .45);
        }
        h1 { margin: 0 0 6px; font: 600 30px/1.25 Georgia, "DejaVu Serif", serif; color: var(--wine); }
        h2 { margin: 26px 0 6px; font: 600 20px/1.3 Georgia, "DejaVu Serif", serif; color: var(--wine); }
        p, li { margin: 8px 0; }
        a { color: var(--rose); }
        .lead { color: var(--muted); margin-top: 0; }
        .notice {
          margin: 22px 0 6px; padding: 14px 18px; border-radius: 12px; border-left: 5px solid var(--petal);
          background: #fde8ec; color: var(--plum);
        }
        .price { font: 600 22px Georgia, "DejaVu Serif", serif; color: var(--plum); }
        .tag {
          display: inline-block; padding: 2px 12px; border-radius: 999px; font-size: 13px; letter-spacing: .5px;
          background: var(--blush); color: var(--plum); text-transform: uppercase;
        }
        details { border-bottom: 1px solid #efd9dd; padding: 10px 0; }
        summary { cursor: pointer; font-weight: 600; color: var(--plum); }
        ul.products { list-style: none; padding: 0; }
        ul.products li { padding: 10px 0; border-bottom: 1px solid #efd9dd; }
        footer { text-align: center; padding: 0 20px 36px; font-size: 12px; letter-spacing: 3px; color: #e2aabe; text-transform: uppercase; opacity: .75; }
        """;

    /// <summary>
    /// For pages that exist only in English: PageText.English is built with no translations, so the
    /// frame's words stay as written and lang is the English tag.
    /// </summary>
    public static string Render(string title, string body) => Render(title, body, PageText.English);

    /// <summary>The page in the language of <paramref name="text"/>; the title is translated, the body is given in that language.</summary>
    public static string Render(string title, string body, PageText text) => $"""
        <!DOCTYPE html>
        <html lang="{text.Language}">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{text.Html(title)} · Velloria</title>
        <style>{Style}</style>
        </head>
        <body>
        <header>
          <div class="brand">Velloria</div>
          <div class="tagline">{text.Html("Raise your own rose")}</div>
          <div class="divider"></div>
        </header>
        <main>
        {body}
        </main>
        <footer>{text.Html("Grown with patience & care")}</footer>
        </body>
        </html>
        """;

    /// <summary>
    /// Encodes without translating; PageText.Html is the call that does both. Apply it once per
    /// value: "a &amp; b" becomes "a &amp;amp; b", and a second pass would show the reader
    /// "&amp;amp;".
    /// </summary>
    public static string Encode(string text) => Encoder.Encode(text);

    // Markup characters are escaped; letters of every script are written as they are (the page is UTF-8).
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(System.Text.Unicode.UnicodeRanges.All);
}

/*
 * Builds the shop's HTML pages: the product list, a single product, and the answer for an unknown
 * product id. Each has an overload without a PageText that renders in English. Catalogue texts are
 * translated and encoded through PageText.Html before PageLayout frames them, and links between
 * the pages carry the lang value so that the reader's language is kept.
 */
using System.Text;
using Velloria.Server.Tables;

namespace Velloria.Server.Pages;

/// <summary>Product pages of the garden shop. This build sells nothing: the pages describe, and charge nothing.</summary>
internal static class ShopPage
{
    /// <summary>
    /// Returns finished markup, so callers insert it as it is; passing it through Html would show
    /// its tags as text.
    /// </summary>
    private static string NothingCharged(PageText t) =>
        "<div class=\"notice\"><strong>" + t.Html("Purchases are not available in this build.") + "</strong> "
        + t.Html("Nothing is sold here and nothing will be charged.") + "</div>\n";

    public static string RenderProduct(ShopProduct product) => RenderProduct(product, PageText.English);

    /// <summary>
    /// The name is passed plain as the title, since PageLayout encodes it, but goes through Html in
    /// the heading, since the body is inserted raw.
    /// </summary>
    public static string RenderProduct(ShopProduct product, PageText t) => PageLayout.Render(product.Name, $"""
        <span class="tag">{t.Html(Kind(product.Type))}</span>
        <h1>{t.Html(product.Name)}</h1>
        <p class="lead">{t.Html(product.Summary)}</p>
        <p>{t.Html(product.Description)}</p>
        <p class="price">{t.Html("Listed at " + product.Price + " ZOL")}</p>
        {NothingCharged(t)}
        <p><a href="/shop?lang={t.Language}">{t.Html("All products")}</a></p>
        """, t);

    public static string RenderIndex(ShopCatalogue shop) => RenderIndex(shop, PageText.English);

    public static string RenderIndex(ShopCatalogue shop, PageText t)
    {
        var body = new StringBuilder()
            .Append("<h1>").Append(t.Html("Garden shop")).Append("</h1>\n")
            .Append("<p class=\"lead\">").Append(t.Html("Seeds and nutrient liquid for your roses.")).Append("</p>\n")
            .Append(NothingCharged(t)).Append("<ul class=\"products\">");
        // The id is escaped for use as one path segment: an id "red seed" links to
        // /shop/red%20seed, and a slash in an id would not split the path.
        foreach (var product in shop.Products)
            body.Append("<li><a href=\"/shop/").Append(Uri.EscapeDataString(product.ProductId)).Append("?lang=").Append(t.Language).Append("\">")
                .Append(t.Html(product.Name)).Append("</a> — ").Append(t.Html(product.Summary)).Append("</li>");
        body.Append("</ul>");
        return PageLayout.Render("Garden shop", body.ToString(), t);
    }

    public static string RenderMissing(string productId) => RenderMissing(productId, PageText.English);

    /// <summary>
    /// The id is joined into the sentence before Html, so it is encoded along with it: "&lt;b&gt;"
    /// is shown as typed instead of becoming a tag.
    /// </summary>
    public static string RenderMissing(string productId, PageText t) => PageLayout.Render("Product not found", $"""
        <h1>{t.Html("Product not found")}</h1>
        <p>{t.Html("The garden shop has no product called “" + productId + "”.")}</p>
        <p><a href="/shop?lang={t.Language}">{t.Html("See all products")}</a></p>
        """, t);

    /// <summary>
    /// Gives the English label, which the caller translates; a type other than 1 or 2, such as 3,
    /// falls back to "Garden supplies".
    /// </summary>
    private static string Kind(int type) => type switch
    {
        1 => "Seed",
        2 => "Nutrient liquid",
        _ => "Garden supplies",
    };
}

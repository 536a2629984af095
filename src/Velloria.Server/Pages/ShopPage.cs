using System.Text;
using Velloria.Server.Tables;

namespace Velloria.Server.Pages;

/// <summary>Product pages of the garden shop. This build sells nothing: the pages describe, and charge nothing.</summary>
internal static class ShopPage
{
    private const string NothingCharged = """
        <div class="notice"><strong>Purchases are not available in this build.</strong>
        Nothing is sold here and nothing will be charged.</div>
        """;

    public static string RenderProduct(ShopProduct product) => PageLayout.Render(product.Name, $"""
        <span class="tag">{Kind(product.Type)}</span>
        <h1>{PageLayout.Encode(product.Name)}</h1>
        <p class="lead">{PageLayout.Encode(product.Summary)}</p>
        <p>{PageLayout.Encode(product.Description)}</p>
        <p class="price">Listed at {PageLayout.Encode(product.Price)} ZOL</p>
        {NothingCharged}
        <p><a href="/shop">All products</a></p>
        """);

    public static string RenderIndex(ShopCatalogue shop)
    {
        var body = new StringBuilder("""
            <h1>Garden shop</h1>
            <p class="lead">Seeds and nutrient liquid for your roses.</p>
            """).Append(NothingCharged).Append("<ul class=\"products\">");
        foreach (var product in shop.Products)
            body.Append("<li><a href=\"/shop/").Append(Uri.EscapeDataString(product.ProductId)).Append("\">")
                .Append(PageLayout.Encode(product.Name)).Append("</a> — ").Append(PageLayout.Encode(product.Summary)).Append("</li>");
        body.Append("</ul>");
        return PageLayout.Render("Garden shop", body.ToString());
    }

    public static string RenderMissing(string productId) => PageLayout.Render("Product not found", $"""
        <h1>Product not found</h1>
        <p>The garden shop has no product called “{PageLayout.Encode(productId)}”.</p>
        <p><a href="/shop">See all products</a></p>
        """);

    private static string Kind(int type) => type switch
    {
        1 => "Seed",
        2 => "Nutrient liquid",
        _ => "Garden supplies",
    };
}

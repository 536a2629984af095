using Microsoft.AspNetCore.Mvc;
using Velloria.Server.Pages;
using Velloria.Server.Tables;

namespace Velloria.Server.Endpoints;

/// <summary>The web pages the app opens in the browser: the agreement, help, and the shop's product pages.</summary>
internal sealed class PageEndpoints(ShopCatalogue shop, HelpCatalogue help)
{
    // Pages load nothing but their own inline style, and no other site may frame them.
    private const string ContentPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/agreement", (HttpContext c) => Page(c, AgreementPage.Render(TextOf(c))));
        routes.MapGet("/help", ([FromServices] PageEndpoints e, HttpContext c) => Page(c, HelpPage.Render(e.Help, TextOf(c))));
        routes.MapGet("/shop", ([FromServices] PageEndpoints e, HttpContext c) => Page(c, ShopPage.RenderIndex(e.Shop, TextOf(c))));
        routes.MapGet("/shop/{productId}", ([FromServices] PageEndpoints e, HttpContext c, string productId) => e.Product(c, productId));
    }

    private ShopCatalogue Shop => shop;

    private HelpCatalogue Help => help;

    private IResult Product(HttpContext context, string productId) =>
        shop.Find(productId) is { } product
            ? Page(context, ShopPage.RenderProduct(product, TextOf(context)))
            : Page(context, ShopPage.RenderMissing(productId, TextOf(context)), StatusCodes.Status404NotFound);

    /// <summary>The page's language: "?lang=" or the browser's Accept-Language.</summary>
    private static PageText TextOf(HttpContext context) =>
        new(Texts.ServerLanguage.Shipped, Texts.ServerLanguage.Of(context.Request));

    private static IResult Page(HttpContext context, string html, int statusCode = StatusCodes.Status200OK)
    {
        context.Response.Headers.ContentSecurityPolicy = ContentPolicy;
        // Links out of a page do not tell where they were followed from.
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        // The page's language follows the request's; caches keep one copy per language.
        context.Response.Headers.Vary = "Accept-Language";
        return Results.Content(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8, statusCode);
    }
}

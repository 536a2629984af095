/*
 * Each case starts its own server on SQLite, fetches a path over HTTP and reads the answer as
 * plain text, so the checks hold for the bytes a browser would get. The first test pairs each path
 * with a phrase only its content would give and checks the headers that go with it. The other two
 * look at what a page must not contain: a way to pay, or markup taken from the address.
 */
using System.Net;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The web pages the app links to.</summary>
public sealed class PageTests
{
    [Theory]
    [InlineData("/agreement", "User agreement")]
    [InlineData("/help", "How do I sign in?")]
    [InlineData("/help", "What is the ZOL balance?")]
    [InlineData("/shop", "Classic red seed")]
    [InlineData("/shop/velloria.seed.classic", "A seed of the timeless garnet rose.")]
    [InlineData("/shop/velloria.liquid.spring", "Listed at 9.9 ZOL")]
    public async Task Pages_are_html_with_their_content(string path, string expected)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        using var response = await server.Http.GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(expected, html);
        Assert.Contains("<title>", html);
        // GetValues throws when the header is missing and Single throws when it came twice, so
        // each of these headers must be sent exactly once.
        var policy = response.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("default-src 'none'", policy);
        Assert.Contains("frame-ancestors 'none'", policy);
        Assert.Equal("no-referrer", response.Headers.GetValues("Referrer-Policy").Single());
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
    }

    [Fact]
    public async Task A_product_page_charges_nothing_and_has_no_way_to_pay()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var html = await server.Http.GetStringAsync("/shop/velloria.seed.golden");

        Assert.Contains("Golden sun seed", html);
        Assert.Contains("Purchases are not available in this build.", html);
        Assert.Contains("nothing will be charged", html);
        Assert.DoesNotContain("<form", html);
        Assert.DoesNotContain("<script", html);
    }

    [Fact]
    public async Task An_unknown_product_is_not_found_and_its_name_is_shown_as_text()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // Escaping also turns the slash of the closing tag into %2F, which keeps the whole name in
        // one path segment.
        using var response = await server.Http.GetAsync("/shop/" + Uri.EscapeDataString("<script>alert(1)</script>"));
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("Product not found", html);
        Assert.DoesNotContain("<script>", html);
        // The check above would also pass if the page left the name out; this one proves it is
        // shown, in encoded form.
        Assert.Contains("&lt;script&gt;", html);
    }
}

/*
 * Checks that asset bundles survive packing and loading, and that WebDownload fetches bytes from
 * files and over HTTP. Bundles are packed from the shared Files table, then loaded from memory or
 * through a download that is given the bundle decoder. Both kinds of request finish in the
 * background, so the tests block in Wait before reading a result. Failures are expected as text in
 * Error with no bundle, not as exceptions.
 */
using System.Diagnostics;
using System.Text;
using Velloria.Engine.Bundles;
using Velloria.Engine.Net;
using Velloria.Engine.Resources;
using Velloria.Engine.Routines;
using Velloria.Engine.Tests.Net;

namespace Velloria.Engine.Tests;

public class BundleTests
{
    /// <summary>
    /// Entries are packed with their extensions but asked for without them, as "Props/Box" and
    /// "Props/Note". The third has an extension that no loader takes, to show that it is left out
    /// of the asset paths without spoiling the bundle.
    /// </summary>
    private static readonly KeyValuePair<string, byte[]>[] Files =
    [
        new("Props/Box.template.json", Encoding.UTF8.GetBytes("""{ "name": "Box", "children": [ { "name": "Lid" } ] }""")),
        new("Props/Note.txt", Encoding.UTF8.GetBytes("a note")),
        new("Props/readme.unknown", [1, 2]),
    ];

    /// <summary>
    /// Polls without stepping any frame, so the work must complete without the engine loop. It says
    /// nothing about success: callers check Error themselves. The limit turns a hang into a failed
    /// test.
    /// </summary>
    private static void Wait(IWaitObject wait)
    {
        var watch = Stopwatch.StartNew();
        while (!wait.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_packed_bundle_builds_on_a_worker_thread_and_hands_out_its_resources()
    {
        using var engine = new EngineFixture();
        var request = engine.Context.Bundles.LoadFromMemoryAsync(BundleArchive.Pack("props", "Props/Box", Files));
        Wait(request);
        var bundle = request.AssetBundle!;
        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(("props", "Props/Box"), (bundle.Name, bundle.MainAssetPath));
        var box = Assert.IsType<GameObject>(bundle.MainAsset);
        Assert.NotNull(box.Find("Lid"));
        Assert.Equal("a note", bundle.LoadAsset<TextAsset>("Props/Note")!.Text);
        // Sorted first, so the test does not depend on the order in which the bundle lists its
        // paths.
        Assert.Equal(new[] { "Props/Box", "Props/Note" }, bundle.AssetPaths.Order());

        // Unloading keeps the handed-out template unless asked to take it too.
        var copy = engine.World.Instantiate(box);
        bundle.Unload(true);
        Assert.True(bundle.IsUnloaded);
        Assert.True(box.IsDestroyed);
        Assert.False(copy.IsDestroyed); // instances belong to whoever made them
        Assert.Null(bundle.MainAsset);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void Bytes_that_are_no_bundle_give_no_bundle_and_a_reason(byte[] junk)
    {
        using var engine = new EngineFixture();
        var request = engine.Context.Bundles.LoadFromMemoryAsync(junk);
        Wait(request);
        Assert.Null(request.AssetBundle);
        Assert.StartsWith("Not an asset bundle", request.Error);
        Assert.Null(engine.Context.Bundles.TryDecode(junk));

        // A zip without a manifest, or of another format version, is no bundle either.
        using var memory = new MemoryStream();
        // The archive has to be disposed before the bytes are taken, because a zip's directory is
        // written at that point; the last argument keeps the memory stream open for it.
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, true)) zip.CreateEntry("assets/a.txt");
        Assert.Null(engine.Context.Bundles.TryDecode(memory.ToArray()));
    }

    [Fact]
    public void Downloads_read_files_by_address_or_path_and_report_failures_as_text()
    {
        using var engine = new EngineFixture();
        var file = Path.Combine(engine.Root, "b.bundle");
        File.WriteAllBytes(file, BundleArchive.Pack("props", "Props/Note", Files));

        foreach (var address in new[] { "file://" + file, file })
        {
            using var download = WebDownload.Get(address, engine.Context.Bundles);
            Wait(download);
            Assert.Equal(string.Empty, download.Error);
            Assert.Equal("a note", Assert.IsType<TextAsset>(download.AssetBundle!.MainAsset).Text);
        }

        // A missing file, a path that is not absolute and an unsupported scheme all still
        // complete, with a reason and with empty, not null, bytes.
        foreach (var address in new[] { "file://" + file + ".missing", "relative/path", "ftp://example/x" })
        {
            using var download = WebDownload.Get(address, engine.Context.Bundles);
            Wait(download);
            Assert.NotEqual(string.Empty, download.Error);
            Assert.Empty(download.Bytes);
            Assert.Null(download.AssetBundle);
        }

        var done = WebDownload.Get(file);
        Wait(done);
        Assert.Null(done.AssetBundle); // no decoder asked for
        // Disposed by hand instead of with using, because the next line checks access after
        // disposal.
        done.Dispose();
        Assert.Throws<ObjectDisposedException>(() => done.Bytes);
    }

    [Fact]
    public void Web_addresses_download_over_http()
    {
        // The body starts with a byte order mark, which must be gone from Text: the expected value
        // is plain "hello".
        using var server = new LoopbackHttpServer((request, response) =>
            request.Path.EndsWith("/missing", StringComparison.Ordinal)
                ? LoopbackHttpServer.Answer(response, 404, "gone")
                : LoopbackHttpServer.Answer(response, 200, "\uFEFFhello", "text/plain; charset=utf-8"));
        using var ok = WebDownload.Get(server.BaseUrl + "/x");
        using var missing = WebDownload.Get(server.BaseUrl + "/missing");
        Wait(ok);
        Wait(missing);
        Assert.Equal((string.Empty, "hello"), (ok.Error, ok.Text));
        Assert.StartsWith("HTTP 404", missing.Error);
    }

    /// <summary>
    /// The mark for little-endian UTF-32 begins with the two bytes of the one for little-endian
    /// UTF-16, so the longer must be tried first; otherwise the fourth case would give an A between
    /// two null characters. Bytes without a mark are read as plain text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "A")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41, 0x00 }, "A")]
    [InlineData(new byte[] { 0xFE, 0xFF, 0x00, 0x41 }, "A")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0x00, 0x41, 0, 0, 0 }, "A")]
    [InlineData(new byte[] { 0x41, 0x42 }, "AB")]
    public void Downloaded_text_follows_its_byte_order_mark(byte[] bytes, string expected) =>
        Assert.Equal(expected, WebDownload.DecodeText(bytes));
}

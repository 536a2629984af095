/*
 * Tests WebFormRequest against a loopback server, with the engine stepping frames while the
 * network works in real time. One test follows a post through a component routine that waits for
 * it and checks both the bytes sent and the frame of resumption. The others poll IsDone and check
 * how HTTP errors and transport failures show in Error, StatusCode and Text.
 */
using System.Collections;
using Velloria.Engine.Net;

namespace Velloria.Engine.Tests.Net;

public class WebFormRequestTests
{
    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to run on.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>Runs frames (with real time passing between them) until <paramref name="done"/> holds or 10 s are over.</summary>
    private static void StepUntil(EngineFixture e, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            e.Host.Step();
            // Lets real time pass, since the answer arrives over a socket and not by stepping
            // frames.
            Thread.Sleep(2);
        }
        // Asks again after the loop, so running out of time fails the test here and not in a
        // later, less telling assertion.
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void A_form_post_sends_one_url_encoded_field_and_resumes_the_waiting_routine_after_the_answer()
    {
        using var server = new LoopbackHttpServer((r, resp) => LoopbackHttpServer.Answer(resp, 200, "{\"result\":\"OK\",\"名\":\"玫瑰\"}"));
        using var e = new EngineFixture();
        var go = new GameObject("host");
        var host = go.AddComponent<Host>();
        e.World.AddRoot(go);
        e.Host.Step();

        const string json = "{\"phone\":\"+86 138\",\"note\":\"a&b=c 玫瑰\"}";
        WebFormRequest? seen = null;
        // -1 means not seen yet; it also stays there if the wait runs out, which the check after
        // the loop catches.
        long doneFrame = -1, resumedFrame = -1;
        IEnumerator Body()
        {
            var form = new WebForm();
            form.AddField("request", json);
            var request = WebFormRequest.Post(server.BaseUrl + "/account/vcode", form);
            form.AddField("late", "x"); // a started request is not affected
            seen = request;
            // Yielding the request suspends the routine until the request is done.
            yield return request;
            resumedFrame = e.Context.Time.FrameCount;
        }
        // Runs the routine up to its first yield at once. The loop below depends on that, as it
        // reads seen before the first step.
        host.StartRoutine(Body());
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (resumedFrame < 0 && DateTime.UtcNow < deadline)
        {
            // Looked at before the step, so it notes the last frame finished when the request was
            // already done. The very next frame then has to resume the routine.
            if (doneFrame < 0 && seen!.IsDone) doneFrame = e.Context.Time.FrameCount;
            e.Host.Step();
            Thread.Sleep(2);
        }

        Assert.True(resumedFrame > 0 && doneFrame > 0);
        Assert.Equal(doneFrame + 1, resumedFrame); // the first frame after completion
        Assert.Equal(200, seen!.StatusCode);
        Assert.Equal(string.Empty, seen.Error);
        Assert.Equal("{\"result\":\"OK\",\"名\":\"玫瑰\"}", seen.Text);

        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/account/vcode", received.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", received.ContentType);
        Assert.Equal(json, received.Field("request"));
        // The JSON itself contains an &, so this holds only if it was encoded within the value.
        Assert.DoesNotContain('&', received.Body); // exactly one field
        // Form encoding turns the plus sign into %2B and the space into +, so "+86 138" becomes
        // %2B86+138.
        Assert.StartsWith("request=%7B%22phone%22%3A%22%2B86+138%22", received.Body);
    }

    public static TheoryData<string, int, string> Statuses => new()
    {
        { "not found", 404, "HTTP 404 Not Found" },
        { "broken", 500, "HTTP 500 Internal Server Error" },
        { "busy", 503, "HTTP 503 Service Unavailable" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void An_http_error_status_is_an_error_text_and_the_body_is_kept(string body, int status, string error)
    {
        using var server = new LoopbackHttpServer((r, resp) => LoopbackHttpServer.Answer(resp, status, body, "text/plain"));
        using var e = new EngineFixture();
        var form = new WebForm();
        form.AddField("request", "{}");
        var request = WebFormRequest.Post(server.BaseUrl + "/game", form);
        StepUntil(e, () => request.IsDone);
        // An error status counts as an error with code and reason, yet the status and the server's
        // own text stay readable.
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void Transport_failures_end_the_request_with_an_error_and_no_status()
    {
        using var e = new EngineFixture();
        var form = new WebForm();
        form.AddField("request", "{}");

        // The game server's row before its address is known: only the path.
        var bare = WebFormRequest.Post("/game", form);
        // An address without a host is refused within Post: the request is done before any frame
        // runs.
        Assert.True(bare.IsDone);
        Assert.Equal("Invalid address: \"/game\"", bare.Error);

        // Nothing listens on a port just released, so the connection is refused.
        var refused = WebFormRequest.Post("http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/game", form);

        // Holds back the silent server's answers, so its two requests can end only by timeout or
        // abort.
        var release = new TaskCompletionSource();
        using var silent = new LoopbackHttpServer(async (r, resp) => { await release.Task; resp.Abort(); });
        var slow = WebFormRequest.Post(silent.BaseUrl + "/slow", form, TimeSpan.FromMilliseconds(300));
        var aborted = WebFormRequest.Post(silent.BaseUrl + "/aborted", form);
        aborted.Abort();

        StepUntil(e, () => refused.IsDone && slow.IsDone && aborted.IsDone);
        // Lets the waiting handlers finish once all requests have ended, before the server is
        // disposed.
        release.SetResult();
        // However a transport failure comes about, the outcome has one shape: an error text,
        // status 0 and an empty body.
        foreach (var r in new[] { bare, refused, slow, aborted })
        {
            Assert.NotEqual(string.Empty, r.Error);
            Assert.Equal(0, r.StatusCode);
            Assert.Equal(string.Empty, r.Text);
        }
        Assert.Equal("Request timed out after 0.3 s", slow.Error);
        Assert.Equal("Request aborted", aborted.Error);
    }
}

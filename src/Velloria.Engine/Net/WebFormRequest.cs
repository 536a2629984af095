using System.Net;
using System.Net.Http;
using Velloria.Engine.Routines;

namespace Velloria.Engine.Net;

/// <summary>
/// One HTTP form post. It is sent on a background thread through one HTTP client shared by the
/// whole process; a routine yields the request and is resumed in the first frame after it has
/// completed. <see cref="Text"/>, <see cref="Error"/> and <see cref="StatusCode"/> are written before
/// <see cref="IsDone"/> turns true and are read on the main thread once it has.
/// A request never throws: every failure (a bad address, no connection, a time-out, an HTTP
/// error status) ends it with an <see cref="Error"/> text.
/// </summary>
public sealed class WebFormRequest : IWaitObject
{
    /// <summary>Answers larger than this fail rather than fill the memory.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;

    private static readonly HttpClient SharedClient = CreateClient();

    private readonly CancellationTokenSource _abort = new();
    private readonly Hosting.PendingWork? _pending;
    private volatile bool _done;

    private WebFormRequest(string url, Hosting.PendingWork? pending)
    {
        Url = url;
        _pending = pending;
        _pending?.Started();
    }

    /// <summary>How long a request may take from start to the last byte of its answer, unless a post says otherwise.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The answer body (also for HTTP error statuses); empty when no answer came.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Empty when the post succeeded; otherwise what went wrong.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// Starts posting <paramref name="form"/> to <paramref name="url"/> and returns at once. The post counts
    /// as pending work of the current engine until it completes.
    /// </summary>
    public static WebFormRequest Post(string url, WebForm form, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new WebFormRequest(url ?? string.Empty, Hosting.EngineContext.Current?.Pending);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(string.Empty, "Invalid address: \"" + request.Url + "\"", 0);
            return request;
        }
        // Copied now, so that later changes to the form do not reach a request already started.
        var fields = form.Fields.ToArray();
        var limit = timeout ?? DefaultTimeout;
        var language = form.AcceptLanguage;
        _ = System.Threading.Tasks.Task.Run(() => request.SendAsync(uri, fields, language, limit));
        return request;
    }

    /// <summary>Ends the request early; it completes with an error if it had not completed yet.</summary>
    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async System.Threading.Tasks.Task SendAsync(Uri uri, KeyValuePair<string, string>[] fields, string? language, TimeSpan limit)
    {
        using var timer = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _abort.Token);
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
            if (!string.IsNullOrEmpty(language)) message.Headers.TryAddWithoutValidation("Accept-Language", language);
            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var error = response.IsSuccessStatusCode ? string.Empty : "HTTP " + status + " " + (response.ReasonPhrase ?? string.Empty);
            Finish(body, error.TrimEnd(), status);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Finish(string.Empty, "Request aborted", 0);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            Finish(string.Empty, "Request timed out after " + limit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s", 0);
        }
        catch (Exception e)
        {
            // No connection, a refused or dropped one, an answer that is too large or not text.
            Finish(string.Empty, e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message, 0);
        }
        finally
        {
            _abort.Dispose();
        }
    }

    private void Finish(string text, string error, int status)
    {
        if (_done) return;
        Text = text;
        Error = error;
        StatusCode = status;
        _done = true; // published last: everything above is visible to whoever sees IsDone
        _pending?.Completed();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };
        // Time-outs are per request (see Post), so the client itself never gives up first.
        var client = new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Velloria/1.0");
        return client;
    }
}

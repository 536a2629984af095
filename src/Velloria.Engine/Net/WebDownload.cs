using System.Net.Http;
using System.Text;
using Velloria.Engine.Bundles;
using Velloria.Engine.Routines;

namespace Velloria.Engine.Net;

/// <summary>
/// One download of an address into memory: http:// and https:// through the shared HTTP client,
/// file:// addresses and plain file paths read from the disk. The work runs on a worker thread;
/// a routine yields the download and reads <see cref="Error"/>, <see cref="Bytes"/>,
/// <see cref="Text"/> or <see cref="AssetBundle"/> once it is done, before disposing it.
/// A download never throws: every failure ends it with an <see cref="Error"/> text.
/// </summary>
public sealed class WebDownload : IWaitObject, IDisposable
{
    /// <summary>Downloads larger than this fail rather than fill the memory.</summary>
    public const int MaxBytes = 256 * 1024 * 1024;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = TimeSpan.FromSeconds(60),
        MaxResponseContentBufferSize = MaxBytes,
    };

    private readonly AssetBundleDecoder? _decoder;
    private byte[] _bytes = [];
    private string _error = string.Empty;
    private AssetBundle? _bundle;
    private bool _bundleRead;
    private bool _disposed;
    private readonly Hosting.PendingWork? _pending;
    private volatile bool _done;

    private WebDownload(string url, AssetBundleDecoder? decoder, Hosting.PendingWork? pending)
    {
        Url = url;
        _decoder = decoder;
        _pending = pending;
        _pending?.Started();
    }

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Empty when the download succeeded; otherwise what went wrong.</summary>
    public string Error => _error;

    /// <summary>The bytes received (empty on failure).</summary>
    public byte[] Bytes
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _bytes;
        }
    }

    /// <summary>The bytes as text: UTF-8 unless a byte-order mark names another Unicode form; the mark is dropped.</summary>
    public string Text => DecodeText(Bytes);

    /// <summary>
    /// The asset bundle decoded from the bytes, built on first read; null when the download failed,
    /// when it was started without a bundle decoder, or when the bytes are not a bundle.
    /// </summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_bundleRead && _done)
            {
                _bundleRead = true;
                if (_error.Length == 0 && _decoder is not null) _bundle = _decoder.TryDecode(_bytes);
            }
            return _bundle;
        }
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/> and returns at once; with a decoder the bytes can be read as a bundle.
    /// The download counts as pending work of the current engine until it completes.
    /// </summary>
    public static WebDownload Get(string url, AssetBundleDecoder? decoder = null)
    {
        var download = new WebDownload(url ?? string.Empty, decoder, Hosting.EngineContext.Current?.Pending);
        _ = System.Threading.Tasks.Task.Run(download.RunAsync);
        return download;
    }

    /// <summary>The bytes as text (see <see cref="Text"/>).</summary>
    public static string DecodeText(byte[] bytes)
    {
        Encoding encoding = Encoding.UTF8;
        var skip = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) skip = 3;
        else if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xFE && bytes[2] == 0 && bytes[3] == 0) (encoding, skip) = (Encoding.UTF32, 4);
        else if (bytes.Length >= 4 && bytes[0] == 0 && bytes[1] == 0 && bytes[2] == 0xFE && bytes[3] == 0xFF) (encoding, skip) = (new UTF32Encoding(true, true), 4);
        else if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE) (encoding, skip) = (Encoding.Unicode, 2);
        else if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF) (encoding, skip) = (Encoding.BigEndianUnicode, 2);
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Drops the received bytes; what a caller needs must be copied before.</summary>
    public void Dispose()
    {
        _disposed = true;
        _bytes = [];
    }

    private async System.Threading.Tasks.Task RunAsync()
    {
        try
        {
            if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                using var response = await SharedClient.GetAsync(uri).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    _error = ("HTTP " + (int)response.StatusCode + " " + (response.ReasonPhrase ?? string.Empty)).TrimEnd();
                    return;
                }
                _bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                return;
            }
            var path = LocalPathOf(Url);
            if (path is null)
            {
                _error = "Invalid address: \"" + Url + "\"";
                return;
            }
            if (!File.Exists(path))
            {
                _error = "Cannot read \"" + Url + "\": no such file";
                return;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                _error = "Cannot read \"" + Url + "\": larger than " + MaxBytes + " bytes";
                return;
            }
            _bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _error = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
        }
        finally
        {
            _done = true; // published last: the fields above are visible to whoever sees IsDone
            _pending?.Completed();
        }
    }

    /// <summary>
    /// The file a file:// address or a plain path names: everything after "file://" taken as written
    /// (no percent-decoding, so a path with a space is read as it stands); null for other addresses.
    /// </summary>
    internal static string? LocalPathOf(string url)
    {
        const string scheme = "file://";
        if (url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[scheme.Length..];
            // "file:///C:/x" names C:/x; "file:///home/x" names /home/x.
            if (rest.Length >= 3 && (rest[0] == '/' || rest[0] == '\\') && char.IsAsciiLetter(rest[1]) && rest[2] == ':') rest = rest[1..];
            if (OperatingSystem.IsWindows() == false) rest = rest.Replace('\\', '/');
            return rest.Length == 0 ? null : rest;
        }
        if (url.Contains("://", StringComparison.Ordinal)) return null;
        return Path.IsPathRooted(url) ? url : null;
    }
}

using Velloria.Engine.Routines;

namespace Velloria.Engine.Bundles;

/// <summary>
/// A bundle being built from bytes in memory. The archive is unpacked on a worker thread (pending work of
/// the current engine meanwhile); a routine yields the request and reads <see cref="AssetBundle"/> once it
/// is done (null when the bytes were not a bundle).
/// </summary>
public sealed class AssetBundleCreateRequest : IWaitObject
{
    private readonly AssetBundleDecoder _decoder;
    private (BundleManifest Manifest, IReadOnlyList<KeyValuePair<string, byte[]>> Files)? _content;
    private string _error = string.Empty;
    private AssetBundle? _bundle;
    private bool _built;
    private volatile bool _done;

    internal AssetBundleCreateRequest(AssetBundleDecoder decoder, byte[] bytes)
    {
        _decoder = decoder;
        _ = Hosting.EngineContext.Current?.Pending.Run(() => Unpack(bytes)) ?? System.Threading.Tasks.Task.Run(() => Unpack(bytes));
    }

    public bool IsDone => _done;

    /// <summary>Why no bundle could be built; empty when it was.</summary>
    public string Error => _done ? _error : string.Empty;

    /// <summary>The built bundle, made on first read after the request is done; null before, or when the bytes were no bundle.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (!_done) return null;
            if (!_built)
            {
                _built = true;
                if (_content is { } content) _bundle = _decoder.Build(content);
                else _decoder.Warn(_error);
                _content = null;
            }
            return _bundle;
        }
    }

    private void Unpack(byte[] bytes)
    {
        try
        {
            _content = BundleArchive.Read(bytes);
        }
        catch (FormatException e)
        {
            _error = e.Message;
        }
        finally
        {
            _done = true; // published last
        }
    }
}

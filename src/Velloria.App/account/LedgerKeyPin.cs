using System.Collections;
using System.Text.Json;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;
using Velloria.Engine.Net;
using Velloria.Ledger;

namespace Velloria.App.Account;

/// <summary>
/// The server's ledger key that rose certificates are checked with. It is read from the game
/// server's published tree head (<see cref="HeadPath"/>) at the first sign-in and kept with the app's
/// settings; once pinned it stays, whatever a server says later, so a server whose key changed shows
/// its roses as not verified rather than being believed.
/// </summary>
public sealed class LedgerKeyPin
{
    /// <summary>The setting that keeps the pinned key (base64).</summary>
    public const string SettingKey = "ledgerKey";

    /// <summary>Where the game server publishes its newest signed tree head with its public key.</summary>
    public const string HeadPath = "/ledger/head";

    private bool _fetching;

    public static LedgerKeyPin Instance => AppSession.Current.KeyPin;

    /// <summary>The pinned key; null before the first sign-in fetched it.</summary>
    public LedgerPublicKey? Pinned => LedgerPublicKey.Parse(EngineContext.Running.Settings.GetString(SettingKey));

    /// <summary>At a sign-in: fetches and pins the game server's key when none is pinned yet.</summary>
    public void PinIfNone(string gameServerUrl)
    {
        if (_fetching || gameServerUrl.Length == 0 || Pinned is not null) return;
        _fetching = true;
        TaskManager.Instance.StartTask(Fetch(gameServerUrl.TrimEnd('/') + HeadPath));
    }

    private IEnumerator Fetch(string url)
    {
        using var download = WebDownload.Get(url);
        yield return download;
        _fetching = false;
        if (download.Error.Length > 0)
        {
            GameDebug.LogWarning("The server's ledger key could not be fetched from " + url + ": " + download.Error);
            yield break;
        }
        if (KeyOfHead(download.Text) is not { } key)
        {
            GameDebug.LogWarning("The tree head at " + url + " names no ledger key");
            yield break;
        }
        var settings = EngineContext.Running.Settings;
        settings.SetString(SettingKey, key.ToString());
        settings.Save();
    }

    /// <summary>The public key a published tree head names; null when the text is no such head.</summary>
    internal static LedgerPublicKey? KeyOfHead(string json)
    {
        try
        {
            using var head = JsonDocument.Parse(json);
            return head.RootElement.ValueKind == JsonValueKind.Object
                && head.RootElement.TryGetProperty("publicKey", out var key) && key.ValueKind == JsonValueKind.String
                ? LedgerPublicKey.Parse(key.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

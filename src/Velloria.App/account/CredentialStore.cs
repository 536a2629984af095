using System;
using System.Threading;
using Velloria.App.Core;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;
using Task = System.Threading.Tasks.Task;

namespace Velloria.App.Account;

/// <summary>
/// Where the device credential is kept: in the system's secret store that the host gave the engine
/// (<see cref="EngineContext.SecretStore"/>) when it answers, else in the sealed file of
/// <see cref="ProtectedStorage"/>. The first read (at start-up, waited for
/// <see cref="StartupReadTimeout"/> at most) decides the store for the run, and the log says once
/// which it is. Nothing is lost on the way: a credential found in the sealed file while the secret
/// store answers moves into the store and leaves the file; a write the store does not take goes to
/// the sealed file instead; a deletion removes the credential from both.
/// Writes and deletions that involve the secret store run on the engine's secret writer, in order, off
/// the frame loop; with the sealed file alone they are made at once (the file is written in the background).
/// </summary>
public sealed class CredentialStore
{
    private readonly EngineContext _engine;
    private readonly ProtectedStorage _sealed;

    /// <summary>The host's secret store, whether or not it answered: a deletion still tries it.</summary>
    private readonly ISecretStore? _offered;

    /// <summary>The secret store in use; null when there is none or it failed the first read.</summary>
    private ISecretStore? _system;

    private CredentialStore(EngineContext engine, ProtectedStorage sealedFile, ISecretStore? system)
    {
        _engine = engine;
        _sealed = sealedFile;
        _offered = system;
        _system = system;
        Description = system?.Name ?? SealedDescription;
    }

    /// <summary>How long start-up waits for the secret store's first answer before it uses the sealed file.</summary>
    internal static TimeSpan StartupReadTimeout
    {
        get => AppSession.Current.CredentialReadTimeout;
        set => AppSession.Current.CredentialReadTimeout = value;
    }

    /// <summary>The store in use, as the log names it: the secret store's name, or "sealed file in FOLDER".</summary>
    public string Description { get; private set; }

    /// <summary>True once the first read has decided the store for the run.</summary>
    public bool Decided { get; private set; }

    /// <summary>True while the system's secret store is in use (rather than the sealed file).</summary>
    public bool UsesSecretStore => _system is not null;

    private string SealedDescription => "sealed file in " + _sealed.FolderPath;

    /// <summary>The store of the running engine, made on first use in the session (and again when the engine is given another secret store).</summary>
    public static CredentialStore ForRunningEngine()
    {
        var session = AppSession.Current;
        var engine = session.Engine;
        var current = session.Credentials;
        if (current is null || !ReferenceEquals(current._offered, engine.SecretStore))
            session.Credentials = current = new CredentialStore(engine, ProtectedStorage.ForRunningEngine(), engine.SecretStore);
        return current;
    }

    /// <summary>
    /// The value under <paramref name="key"/>, empty when there is none. Blocks for the secret store's
    /// answer (at most <see cref="StartupReadTimeout"/>): for start-up, not for frames.
    /// </summary>
    public string Read(string key)
    {
        string? inStore = null;
        var system = _system;
        if (system is not null)
        {
            try
            {
                inStore = ReadWithin(system, key, StartupReadTimeout);
            }
            catch (Exception e)
            {
                if (!Decided)
                {
                    _system = null;
                    Decide("sealed file in " + _sealed.FolderPath + " (no " + system.Name + ": " + Reason(e) + ")");
                }
                else _engine.Log.Warning("The " + key + " value could not be read from the " + system.Name + " (" + Reason(e) + "); the sealed file's is used");
                system = null;
            }
        }
        if (!Decided) Decide(system?.Name ?? SealedDescription + (_offered is null ? " (no system secret store)" : string.Empty));

        var inFile = _sealed.HasKey(key) ? _sealed.GetString(key) : null;
        if (system is null) return inFile ?? string.Empty;
        if (inFile is null) return inStore ?? string.Empty;
        if (inFile.Length == 0)
        {
            ForgetInFile(key);
            return inStore ?? string.Empty;
        }
        // The sealed file holds a value only when the store was missing or refused a write after the
        // store's own copy was made, so the file's is the newer one: it moves into the store.
        _engine.Log.Info("The " + key + " value moves from the sealed file to the " + system.Name);
        Write(key, inFile);
        return inFile;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>: in the secret store (in the background), or the sealed file.</summary>
    public void Write(string key, string value)
    {
        var system = _system;
        if (system is null)
        {
            _sealed.SetString(key, value);
            _sealed.Save();
            return;
        }
        _engine.SecretWriter.Enqueue(async token =>
        {
            try
            {
                await system.WriteAsync(key, value, token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _engine.Log.Warning("The " + key + " value could not be stored in the " + system.Name + " (" + Reason(e) + "); it is kept in the " + SealedDescription);
                _sealed.SetString(key, value);
                _sealed.Save();
                return;
            }
            ForgetInFile(key);
        });
    }

    /// <summary>Removes the value under <paramref name="key"/> from the sealed file and from the secret store, wherever it is.</summary>
    public void Delete(string key)
    {
        var offered = _offered;
        if (offered is null)
        {
            ForgetInFile(key);
            return;
        }
        var inUse = _system is not null;
        // With the store in use, the file is cleared on the writer too, after any write queued before.
        if (!inUse) ForgetInFile(key);
        _engine.SecretWriter.Enqueue(async token =>
        {
            if (inUse) ForgetInFile(key);
            try
            {
                if (inUse) await offered.DeleteAsync(key, token).ConfigureAwait(false);
                else
                {
                    // The store did not answer at start-up: one short try, for a copy an earlier run left there.
                    using var brief = CancellationTokenSource.CreateLinkedTokenSource(token);
                    brief.CancelAfter(StartupReadTimeout);
                    await offered.DeleteAsync(key, brief.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e)
            {
                if (inUse) _engine.Log.Warning("The " + key + " value could not be deleted from the " + offered.Name + " (" + Reason(e) + ")");
            }
        });
    }

    private void Decide(string description)
    {
        Decided = true;
        Description = description;
        _engine.Log.Info("Credential store: " + description);
    }

    private void ForgetInFile(string key)
    {
        if (!_sealed.HasKey(key)) return;
        _sealed.DeleteKey(key);
        _sealed.Save();
    }

    /// <summary>Reads on a pool thread and waits for it, so no continuation of the store needs this (main) thread.</summary>
    private static string? ReadWithin(ISecretStore store, string key, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        var read = Task.Run(() => store.ReadAsync(key, limit.Token), limit.Token);
        if (!read.Wait(timeout)) throw new TimeoutException("no answer within " + timeout.TotalSeconds + " s");
        return read.Result;
    }

    /// <summary>Why an operation failed, for the log: the exception's message (never a value).</summary>
    private static string Reason(Exception e)
    {
        while (e is AggregateException { InnerException: { } inner }) e = inner;
        return e is OperationCanceledException ? "no answer in time" : e.Message;
    }
}

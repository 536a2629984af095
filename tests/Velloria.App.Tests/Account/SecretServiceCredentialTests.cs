/*
 * Exercises where the app keeps the credential when a Secret Service is present, absent, locked,
 * silent or lost while running. Each test boots a TestEngine on a temporary folder through Boot,
 * signs in or out through AppUser, flushes the writers, and then looks at the result from outside
 * with InSecretService and InSealedFile. Rebooting on the same folder stands for a restart of the
 * app. The order matters: the store is set before Boot, and queued writes are flushed before
 * anything is inspected.
 */
using System.Diagnostics;
using System.Text;
using Velloria.App.Account;
using Velloria.App.Tests.Support;
using Velloria.Desktop;
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Account;

/// <summary>
/// The credential in the system's secret store: a real Secret Service (gnome-keyring) on a private
/// session bus, the app booted headless on data folders of its own, and the sealed file as the
/// fallback whenever the store is missing, silent or refuses.
/// </summary>
public sealed class SecretServiceCredentialTests : IDisposable
{
    private const string Phone = "+8613800000000";
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            // Failing to remove a temporary folder must not fail the test or keep the remaining
            // folders from being deleted. Only IOException is swallowed, which includes a folder
            // that is already gone.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("velloria-secret-").FullName;
        _folders.Add(folder);
        return folder;
    }

    /// <summary>The app booted on <paramref name="folder"/> with <paramref name="store"/> as the engine's secret store.</summary>
    private static TestEngine Boot(string folder, ISecretStore? store, bool storedUser = true)
    {
        // The store and the phone number have to be in place before engine.Boot, because the start
        // itself picks the credential store and loads the user. Pass storedUser false for a first
        // run, where the folder knows no user yet.
        var engine = new TestEngine(folder);
        engine.Context.SecretStore = store;
        if (storedUser) engine.Context.Settings.SetString(AppUser.phoneStr, Phone);
        engine.Boot();
        return engine;
    }

    /// <summary>A sign-in's storing of the credential, waited for.</summary>
    private static void SignInWith(TestEngine engine, string credential)
    {
        AppUser.Instance.phone = Phone;
        AppUser.Instance.pwd = credential;
        AppUser.Instance.SaveData();
        // SaveData only queues the work. The secret writer is flushed first because a write
        // refused by the Secret Service ends in the sealed file, and the second flush then also
        // covers file writes that this leads to.
        engine.Context.SecretWriter.Flush();
        engine.Context.Writer.Flush();
    }

    private static string? InSecretService(PrivateSecretService service, string folder)
    {
        // Opens its own connection, so the answer comes from the service and not from anything the
        // engine remembers. The folder is part of the lookup: the same key gives a different value
        // for another folder. WaitAsync throws after five seconds, so a silent daemon fails the
        // test instead of hanging it.
        using var store = new SecretServiceStore(service.Address, folder);
        return store.ReadAsync(AppUser.pwdStr, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
    }

    private static string? InSealedFile(string folder)
    {
        var storage = ProtectedStorage.Open(folder, null);
        // HasKey separates a missing entry, returned as null, from one that is present, which
        // plain GetString would blur with its default.
        return storage.HasKey(AppUser.pwdStr) ? storage.GetString(AppUser.pwdStr) : null;
    }

    private static void AssertNowhereInClear(string folder, string secret)
    {
        var forms = new[] { Encoding.UTF8.GetBytes(secret), Encoding.Unicode.GetBytes(secret) };
        var holding = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => forms.Any(form => File.ReadAllBytes(f).AsSpan().IndexOf(form) >= 0));
        Assert.Empty(holding); // the log among them
    }

    /// <summary>Skips the test, saying why, when the daemons cannot run here.</summary>
    private static void SkipUnless(string? unavailable) => Skip.If(unavailable is not null, unavailable);

    /// <summary>
    /// Picks the lines in which the app reports its choice of store; callers also use the count to
    /// check that it is reported once per start.
    /// </summary>
    private static List<string> StoreLines(TestEngine engine) => engine.Log.Messages.Where(m => m.StartsWith("Credential store: ", StringComparison.Ordinal)).ToList();

    [SkippableFact]
    public void The_credential_is_kept_in_the_secret_service_per_data_folder_and_sign_out_deletes_only_its_own()
    {
        SkipUnless(PrivateSecretService.Unavailable());
        using var service = PrivateSecretService.Start();
        // Two data folders share one service, which is what lets the test tell apart entries that
        // have the same key.
        var (a, b) = (NewFolder(), NewFolder());
        using (var engine = Boot(a, new SecretServiceStore(service.Address, a), storedUser: false))
        {
            Assert.Equal(["Credential store: Secret Service"], StoreLines(engine));
            SignInWith(engine, "credential-of-A");
        }
        using (var engine = Boot(b, new SecretServiceStore(service.Address, b), storedUser: false))
            SignInWith(engine, "credential-of-B");

        // Signing in on B must not have overwritten A's entry.
        Assert.Equal(("credential-of-A", "credential-of-B"), (InSecretService(service, a), InSecretService(service, b)));
        Assert.Null(InSealedFile(a));
        AssertNowhereInClear(a, "credential-of-A");

        using (var engine = Boot(a, new SecretServiceStore(service.Address, a)))
        {
            Assert.Equal("credential-of-A", AppUser.Instance.pwd);
            AppUser.Instance.Exit();
            // The deletion asked for by Exit runs on the secret writer, so it has to finish before
            // the service is queried below.
            engine.Context.SecretWriter.Flush();
        }
        Assert.Null(InSecretService(service, a));
        // B's entry survives the sign-out on A, so deletion is limited to the entry of its own
        // folder.
        Assert.Equal("credential-of-B", InSecretService(service, b));
        using (var engine = Boot(b, new SecretServiceStore(service.Address, b)))
            Assert.Equal("credential-of-B", AppUser.Instance.pwd);
    }

    /// <summary>Each situation, and what the log line's reason says.</summary>
    public static TheoryData<string, string> Missing => new()
    {
        { "no session bus", "no session bus" },
        { "nothing at the bus address", "" },
        { "a bus without a Secret Service", "org.freedesktop.secrets" },
        { "a Secret Service that does not answer", "no answer" },
        { "a locked collection that needs a prompt", "locked" },
    };

    [SkippableTheory]
    [MemberData(nameof(Missing))]
    public void Without_a_working_secret_service_the_credential_is_kept_in_the_sealed_file_and_the_log_says_why(string situation, string reason)
    {
        // Stays null for the three situations that need no daemon, so these run even where the
        // daemons are unavailable and the test would otherwise be skipped.
        PrivateSecretService? bus = null;
        if (situation == "a bus without a Secret Service")
        {
            // Asks only for what a bare bus needs, so a machine without the keyring still runs
            // this case.
            SkipUnless(PrivateSecretService.Unavailable(withKeyring: false));
            bus = PrivateSecretService.Start(withKeyring: false);
        }
        if (situation == "a locked collection that needs a prompt")
        {
            SkipUnless(PrivateSecretService.Unavailable());
            bus = PrivateSecretService.Start();
            // Locked before the app starts, so the very first read already meets the locked
            // collection.
            bus.LockDefaultCollection();
        }
        try
        {
            var folder = NewFolder();
            // Builds a new store on each call, because both boots below need one of their own. The
            // last arm serves the situation in which the service does not answer.
            ISecretStore Store() => situation switch
            {
                "no session bus" => new SecretServiceStore(null, folder),
                "nothing at the bus address" => new SecretServiceStore("unix:path=" + Path.Combine(folder, "no-bus-here"), folder),
                "a bus without a Secret Service" or "a locked collection that needs a prompt" => new SecretServiceStore(bus!.Address, folder),
                _ => new UnansweringSecretStore(),
            };

            // Started before the store is built and the app boots, so the limit below covers the
            // whole start: the read timeout plus two seconds for everything else.
            var clock = Stopwatch.StartNew();
            using (var engine = Boot(folder, Store(), storedUser: false))
            {
                Assert.InRange(clock.Elapsed.TotalSeconds, 0, CredentialStore.StartupReadTimeout.TotalSeconds + 2);
                var line = Assert.Single(StoreLines(engine));
                // The fixed start of the line names the folder in use; only the reason after it
                // varies with the situation.
                Assert.StartsWith("Credential store: sealed file in " + folder + " (no Secret Service: ", line);
                Assert.Contains(reason, line);
                SignInWith(engine, "credential-in-the-file");
            }
            Assert.Equal("credential-in-the-file", InSealedFile(folder));
            AssertNowhereInClear(folder, "credential-in-the-file");

            // Starts again with the same kind of broken store, so the credential can only come
            // from the sealed file.
            using (var again = Boot(folder, Store()))
                Assert.Equal("credential-in-the-file", AppUser.Instance.pwd);
        }
        finally
        {
            bus?.Dispose();
        }
    }

    [SkippableFact]
    public void A_credential_in_the_sealed_file_moves_to_the_secret_service_at_the_first_start_that_has_one()
    {
        SkipUnless(PrivateSecretService.Unavailable());
        using var service = PrivateSecretService.Start();
        var folder = NewFolder();
        // Prepares the state of an installation that has so far used only the sealed file.
        var earlier = ProtectedStorage.Open(folder, null);
        earlier.SetString(AppUser.pwdStr, "credential-of-an-earlier-version");
        earlier.Save();

        using (var engine = Boot(folder, new SecretServiceStore(service.Address, folder)))
        {
            Assert.Equal("credential-of-an-earlier-version", AppUser.Instance.pwd);
            // Moving the credential means a write to the service and a removal from the file; both
            // queues are drained before the two places are compared.
            engine.Context.SecretWriter.Flush();
            engine.Context.Writer.Flush();
        }
        Assert.Equal("credential-of-an-earlier-version", InSecretService(service, folder));
        Assert.Null(InSealedFile(folder));

        using (var again = Boot(folder, new SecretServiceStore(service.Address, folder)))
            Assert.Equal("credential-of-an-earlier-version", AppUser.Instance.pwd);
    }

    [SkippableFact]
    public void A_write_the_secret_service_does_not_take_goes_to_the_sealed_file_and_is_not_lost()
    {
        SkipUnless(PrivateSecretService.Unavailable());
        using var service = PrivateSecretService.Start();
        var folder = NewFolder();
        using (var engine = Boot(folder, new SecretServiceStore(service.Address, folder), storedUser: false))
        {
            // Puts an older value in the service while it still works, which later gives the
            // conflict between the two places.
            SignInWith(engine, "first-credential");
            service.StopKeyring(); // gone while the app runs
            SignInWith(engine, "renewed-credential");
            // The refusal has to be logged, not just handled by the fallback.
            Assert.Contains(engine.Log.Messages, m => m.StartsWith("The pwd value could not be stored in the Secret Service (", StringComparison.Ordinal));
        }
        Assert.Equal("renewed-credential", InSealedFile(folder));

        // Still without the Secret Service: the sealed file's credential signs in.
        using (var engine = Boot(folder, new SecretServiceStore(service.Address, folder)))
            Assert.Equal("renewed-credential", AppUser.Instance.pwd);

        // Back, still holding the older one: the newer from the file wins and moves in.
        service.StartKeyring();
        // Confirms the starting point of the last step: the service holds "first-credential" while
        // the file holds "renewed-credential". Without this conflict, the next boot would not show
        // which of the two wins.
        Assert.Equal("first-credential", InSecretService(service, folder));
        using (var engine = Boot(folder, new SecretServiceStore(service.Address, folder)))
        {
            Assert.Equal("renewed-credential", AppUser.Instance.pwd);
            engine.Context.SecretWriter.Flush();
            engine.Context.Writer.Flush();
        }
        Assert.Equal("renewed-credential", InSecretService(service, folder));
        // The file entry has to go after the move, since a leftover would win over the service's
        // value at a later start.
        Assert.Null(InSealedFile(folder));
    }
}

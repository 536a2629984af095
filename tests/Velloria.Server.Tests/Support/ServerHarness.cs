using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// A real server on a loopback port over its own test database, with a fake clock, the text
/// messages it sent, and helpers that post requests exactly as the app does (form field "request").
/// </summary>
internal sealed partial class ServerHarness : IAsyncDisposable
{
    private static readonly Velloria.Server.Accounts.PhoneIdentity Phones = new("+86");
    /// <summary>The code key of every test server (the server takes no key shorter than 32 bytes).</summary>
    public const string CodeKey = "velloria-test-code-key-0123456789";

    /// <summary>The ledger key of every test server: the bytes 1 to 32.</summary>
    public const string LedgerKey = "AQIDBAUGBwgJCgsMDQ4PEBESExQVFhcYGRobHB0eHyA=";

    public static Velloria.Ledger.LedgerPublicKey LedgerPublicKey => Velloria.Ledger.LedgerSigningKey.Parse(LedgerKey)!.PublicKey;

    private readonly TestDatabase? ownDatabase;

    private ServerHarness(RunningServer server, FakeClock clock, ConcurrentQueue<(string Phone, string Text)> messages, CapturedLog log, TestDatabase? ownDatabase)
    {
        Server = server;
        Log = log;
        Clock = clock;
        Messages = messages;
        this.ownDatabase = ownDatabase;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public RunningServer Server { get; }

    public FakeClock Clock { get; }

    public HttpClient Http { get; }

    public ConcurrentQueue<(string Phone, string Text)> Messages { get; }

    /// <summary>The server's warnings and errors.</summary>
    public CapturedLog Log { get; }

    /// <summary>A server on a fresh database of the provider; the database goes with the server.</summary>
    public static async Task<ServerHarness> StartAsync(string provider, Action<ServerOptions>? configure = null)
    {
        var database = await TestDatabase.CreateAsync(provider);
        try
        {
            return await StartAsync(database, configure, ownsDatabase: true);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>A server on a database the test keeps (several servers may share it).</summary>
    public static async Task<ServerHarness> StartAsync(TestDatabase database, Action<ServerOptions>? configure = null, FakeClock? clock = null, bool ownsDatabase = false)
    {
        clock ??= new FakeClock();
        var messages = new ConcurrentQueue<(string, string)>();
        var log = new CapturedLog();
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            ConnectionString = database.ConnectionString,
            Clock = clock,
            CodeKey = CodeKey,
            LedgerKey = LedgerKey,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            OnSmsSent = (phone, text) => messages.Enqueue((phone, text)),
            ConfigureLogging = logging => logging.AddProvider(log),
            // Every test talks from 127.0.0.1; the tests of these budgets set them themselves.
            CodesPerAddress = 100_000,
            CodesPerMinute = 100_000,
            WrongTriesPerAddress = 100_000,
            AnonymousBurst = 100_000,
            AnonymousPerMinute = 100_000,
            AnonymousRefusalDelay = TimeSpan.Zero,
        };
        configure?.Invoke(options);
        var server = await VelloriaServer.StartAsync(options);
        return new ServerHarness(server, clock, messages, log, ownsDatabase ? database : null);
    }

    public TestDatabase Database => ownDatabase ?? throw new InvalidOperationException("The test keeps this server's database.");

    /// <summary>Posts <paramref name="request"/> as JSON in the form field "request".</summary>
    public Task<Answer> PostAsync(string path, object request) =>
        PostFormAsync(path, JsonSerializer.Serialize(request));

    public async Task<Answer> PostFormAsync(string path, string requestJson)
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", requestJson)]);
        return await SendAsync(path, content);
    }

    public async Task<Answer> SendAsync(string path, HttpContent content)
    {
        using var response = await Http.PostAsync(path, content);
        return new Answer(response.StatusCode, response.Content.Headers.ContentType?.ToString() ?? "", await response.Content.ReadAsStringAsync());
    }

    public Task<Answer> SendCodeAsync(string phone, string deviceId = "device-1") =>
        PostAsync("/account/vcode", new { phone, token = "", messageId = 1004, deviceId, country = "CN", sign = "" });

    public Task<Answer> ActivateAsync(string phone, string code, string deviceId = "device-1", string country = "CN") =>
        PostAsync("/account/activate", new { phone, token = "", messageId = 1001, deviceId, code, country });

    public Task<Answer> AutoActivateAsync(string phone, string pw, string deviceId = "device-1") =>
        PostAsync("/account/activate", new { phone, token = "", messageId = 1001, deviceId, country = "CN", pw });

    /// <summary>The app's sign-out: the device's credential and token, to be revoked.</summary>
    public Task<Answer> SignOutAsync(string phone, string? pw, string? token, string deviceId = "device-1") =>
        PostAsync("/account/signout", new { phone, token, messageId = 1031, deviceId, pw });

    public Task<Answer> AccountLoginAsync(string phone, string token) =>
        PostAsync("/account/login", new { phone, token, messageId = 1014, deviceId = "device-1", country = "CN" });

    /// <summary>A game request to the address the account login handed out.</summary>
    public Task<Answer> GameAsync(string gameServerUrl, object request) =>
        PostAsync(gameServerUrl + "/game", request);

    public Task<Answer> GameLoginAsync(string phone, string token, string? gameServerUrl = null) =>
        GameAsync(gameServerUrl ?? Server.GameServerUrl, new { phone, token, messageId = 1014, deviceId = "device-1" });

    /// <summary>Runs the gift-return job once now (it runs on its own every minute of real time); how many gifts it sent back.</summary>
    public Task<int> ReturnDueGiftsAsync() =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Velloria.Server.Gifts.GiftReturnJob>(Server.Services).ReturnDueAsync(CancellationToken.None);

    /// <summary>Writes the game sign-ins the server still counts in memory now (it writes them on its own a moment after).</summary>
    public async Task WriteSignInCountsAsync() =>
        Assert.True(await Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Velloria.Server.Storage.IStoreMaintenance>(Server.Services).WriteSignInCountsAsync());

    /// <summary>Signs the heads of the ledger's chains now, in their order (the server signs on its own a second after writes and on its schedule).</summary>
    public Task<IReadOnlyList<Velloria.Ledger.KeptTreeHead>> SignTreeHeadsAsync() =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Velloria.Server.Ledger.TreeHeadSigner>(Server.Services).SignAsync(CancellationToken.None);

    /// <summary>The code of the newest text message to <paramref name="phone"/> (any spelling of it: messages go to its E.164 form).</summary>
    public string LastCodeFor(string phone)
    {
        var number = Phones.Normalize(phone) ?? phone;
        var text = Messages.Where(m => m.Phone == number).Select(m => m.Text).LastOrDefault()
            ?? throw new InvalidOperationException($"No text message went to {phone}.");
        return CodeInText().Match(text).Value;
    }

    /// <summary>A code that is not the one sent (same length).</summary>
    public static string OtherThan(string code) => ((int.Parse(code) + 1) % 1_000_000).ToString("D6");

    /// <summary>The whole first sign-in chain, asserting each step.</summary>
    public async Task<SignedIn> SignInAsync(string phone, string deviceId = "device-1")
    {
        var sent = await SendCodeAsync(phone, deviceId);
        Assert.True(sent.IsOk, sent.ToString());
        var activated = await ActivateAsync(phone, LastCodeFor(phone), deviceId);
        Assert.True(activated.IsOk, activated.ToString());
        return await ContinueAsync(phone, activated);
    }

    /// <summary>From an activation answer on: account login, then game login at the address it names.</summary>
    public async Task<SignedIn> ContinueAsync(string phone, Answer activation)
    {
        var token = activation.Text("token");
        var login = await AccountLoginAsync(phone, token);
        Assert.True(login.IsOk, login.ToString());
        var gameServerUrl = login.Json.GetProperty("serverList")[0].GetProperty("serverUrl").GetString()!;
        var game = await GameLoginAsync(phone, token, gameServerUrl);
        Assert.True(game.IsOk, game.ToString());
        return new SignedIn(phone, token, activation.Text("pw"), gameServerUrl, game.Json.GetProperty("account"));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (ownDatabase is not null)
            await ownDatabase.DisposeAsync();
    }

    [GeneratedRegex(@"\b\d{6}\b")]
    private static partial Regex CodeInText();
}

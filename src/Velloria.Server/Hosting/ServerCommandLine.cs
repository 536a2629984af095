/*
 * Turns the environment and the argument list into a ServerOptions, together with a wish for help
 * or an error sentence. Parse fills the options from the environment first and then hands each
 * name and value pair to Apply, so an argument overrides the variable of the same setting. Apply
 * checks one value and stores it, using Whole for most of the numbers, and answers null or a
 * sentence saying what is wrong. The first error ends the parsing. Nothing is thrown for a value
 * that a check turns down, so the caller has to look at Error and ShowHelp before it uses Options.
 */
using System.Globalization;
using Velloria.Server.Security;

namespace Velloria.Server.Hosting;

/// <summary>
/// The standalone program's command line. Secrets are read from the environment only, where they
/// do not show in process listings: VELLORIA_CODE_KEY, VELLORIA_SMS_WEBHOOK_TOKEN, and VELLORIA_DB
/// for a connection string with a password.
/// </summary>
internal sealed record ServerCommandLine(ServerOptions Options, bool ShowHelp, string? Error)
{
    /// <summary>
    /// Defaults and limits in this text are typed by hand and are not read from ServerOptions or
    /// Apply, so a changed default, a new option or a new lower bound must be changed here as well.
    /// The string is not interpolated, which is why {phone, text} can stand in it with single
    /// braces.
    /// </summary>
    public const string Usage = """
        Velloria server: the account servers (/account/...), the game server (/game) and the web pages.

        Usage: Velloria.Server [options]
          --urls URLS              addresses to listen on, ";"-separated (default http://127.0.0.1:17310)
          --db CONNECTION          "Data Source=/path/velloria.db" (SQLite) or
                                   "Host=...;Database=...;Username=...;Password=..." (PostgreSQL);
                                   default: velloria.db in the data folder; or set VELLORIA_DB
          --db-provider NAME       sqlite or postgres (default: told by the connection string)
          --db-pool-size N         PostgreSQL connections of this instance at most (default 30; the
                                   connection string's Maximum Pool Size wins)
          --data-dir DIR           folder of the embedded database
          --public-url URL         game server address handed to the app (default: the listening address)
          --gene-table FILE        the app's FlowerGENE.xml (default: tables/ next to the server)
          --shop-table FILE        the app's ShopTable.xml
          --help-table FILE        the app's ProblemTable.xml
          --code-key-file FILE     read the code key from FILE (e.g. the app's server-code.key) instead of VELLORIA_CODE_KEY
          --phone-prefix TEXT      calling code of the region whose numbers may be typed without it (default +86)
          --sms-webhook URL        post text messages as JSON {phone, text} here (default: write them to the log)
          --sms-timeout SECONDS    time-out of the SMS webhook (default 10)
          --codes-per-number N     code requests per phone number in 24 hours (default 10)
          --codes-per-address N    code requests per client address in an hour (default 20)
          --codes-per-minute N     code requests of all numbers in a minute: the text message cap (default 300)
          --tries-per-code N       wrong codes that kill a code (default 5)
          --tries-per-number N     wrong codes per phone number in 24 hours (default 20)
          --tries-per-address N    wrong codes per client address in an hour (default 100)
          --sweep-interval SECONDS how often expired codes, budgets and sessions are deleted (default 600; 0: never)
          --gift-return-interval SECONDS  how often gifts past their 7 days go back to their givers (default 60; 0: never)
          --starting-water N       feeding stock of a new account (default 30)
          --starting-balance N     wallet balance of a new account in thousandths (default 10000)
          --anonymous-burst N      anonymous account requests (code, activation, sign-out) one client address
                                   may send in a burst: its token bucket (default 60)
          --anonymous-per-minute N requests a minute that refill a client address's bucket (default 60)
          --anonymous-concurrency N  anonymous requests served at once, all addresses together (default 4)
          --anonymous-queue N      anonymous requests waiting for a place; more get 503 (default 64)
          --anonymous-refusal-delay MS  how long a 429 or 503 of those budgets waits before it goes out (default 1000)
          --known-proxy ADDRESSES  IP addresses of proxies, ";"-separated, whose X-Forwarded-For is believed
                                   (default: none, the header is ignored)
          --log-level LEVEL        Trace, Debug, Information, Warning, Error (default Information)
          --log-format FORMAT      text (default) or json: one JSON object per line
          --metrics WHERE          serve Prometheus metrics: at a path of the server's addresses (/metrics, or on)
                                   or at an address of its own (http://127.0.0.1:9464/metrics); default off;
                                   or set VELLORIA_METRICS
          --metrics-interval SECONDS  how often live sessions are counted for their gauge (default 15)
          --help                   show this text

        Environment: VELLORIA_CODE_KEY (key of the code hashes, at least 32 bytes; give every instance
        of one database the same), VELLORIA_SMS_WEBHOOK_TOKEN (bearer token for the webhook), VELLORIA_DB,
        VELLORIA_METRICS (as --metrics).
        Health checks: GET /healthz (the process is up), GET /readyz (the database answers, its schema is up to date).
        """;

    /// <summary>
    /// The environment comes in as a function, so a caller can supply variables without setting
    /// them in the process. Of an option given twice the last one wins, since each Apply overwrites
    /// the one before.
    /// </summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ServerOptions
        {
            HandleShutdownSignals = true,
            ConnectionString = NullIfEmpty(environment("VELLORIA_DB")),
            CodeKey = NullIfEmpty(environment("VELLORIA_CODE_KEY")),
            SmsWebhookToken = NullIfEmpty(environment("VELLORIA_SMS_WEBHOOK_TOKEN")),
        };
        // Goes through Apply so that the variable obeys the same checks as --metrics, "off"
        // included. The prefix on the error tells the operator that the variable is at fault and
        // not an argument.
        if (NullIfEmpty(environment("VELLORIA_METRICS")) is { } metrics)
        {
            var error = Apply(options, "--metrics", metrics);
            if (error is not null)
                return Fail(options, "VELLORIA_METRICS: " + error);
        }
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Tested before a value is asked for, because help is the one option without a value.
            // It returns at once: later arguments are not looked at and the code key is not
            // checked, but an error in an earlier argument has already won.
            if (name is "--help" or "-h")
                return new ServerCommandLine(options, true, null);
            if (i + 1 >= args.Count)
                return Fail(options, $"{name} needs a value.");
            // Takes the next argument as the value whatever it looks like and moves i past it. For
            // "--urls --help" the address becomes "--help" and no help is shown.
            var value = args[++i];
            var error = Apply(options, name, value);
            if (error is not null)
                return Fail(options, error);
        }
        // Waits until all arguments are read, because --code-key-file may replace the key from the
        // environment: a short VELLORIA_CODE_KEY does no harm when the file gives a long one. With
        // no key at all the check is skipped and CodeKey stays null.
        if (options.CodeKey is { } key && !CodeKeyRules.IsLongEnough(key))
            return Fail(options, CodeKeyRules.TooShort("VELLORIA_CODE_KEY or --code-key-file"));
        return new ServerCommandLine(options, false, null);
    }

    /// <summary>
    /// Stores one option's value in options and returns null, or returns the sentence to show. A
    /// new option needs a case here and a line in Usage.
    /// </summary>
    private static string? Apply(ServerOptions options, string name, string value)
    {
        switch (name)
        {
            case "--urls": options.Urls = value; break;
            case "--db": options.ConnectionString = value; break;
            case "--db-provider":
                // Case does not matter. The name "auto" parses too, the value with which
                // DatabaseSettings.Resolve goes by the connection string's keys.
                if (!Enum.TryParse<DatabaseProvider>(value, ignoreCase: true, out var provider))
                    return "--db-provider is sqlite or postgres.";
                options.DatabaseProvider = provider;
                break;
            case "--db-pool-size": return Whole(value, 1, name, n => options.DatabasePoolSize = n);
            case "--data-dir": options.DataDirectory = value; break;
            case "--public-url": options.PublicUrl = value; break;
            case "--gene-table": options.GeneTablePath = value; break;
            case "--code-key-file":
                try
                {
                    // Trim drops the line break that editors leave at the end of a file; with it
                    // the key would differ from the same key given in VELLORIA_CODE_KEY, which is
                    // taken as it stands.
                    options.CodeKey = File.ReadAllText(value).Trim();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return $"--code-key-file: {value} cannot be read.";
                }
                // A file of nothing but white space is empty after Trim and gets a message that
                // names the file.
                if (options.CodeKey.Length == 0)
                    return $"--code-key-file: {value} is empty.";
                options.CodeKeyFile = value;
                break;
            case "--phone-prefix":
                try
                {
                    // Built only to run the constructor's check and then dropped; the options keep
                    // the text itself.
                    _ = new Accounts.PhoneIdentity(value);
                }
                catch (ArgumentException)
                {
                    return "--phone-prefix is \"+\" and the calling code of a country, e.g. +86.";
                }
                options.PhonePrefix = value;
                break;
            case "--shop-table": options.ShopTablePath = value; break;
            case "--help-table": options.HelpTablePath = value; break;
            case "--sms-webhook":
                // TryCreate accepts any absolute address, ftp or file for example, so the scheme
                // is checked as well.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var webhook) || (webhook.Scheme != Uri.UriSchemeHttp && webhook.Scheme != Uri.UriSchemeHttps))
                    return "--sms-webhook needs an http or https address.";
                options.SmsWebhookUrl = webhook;
                break;
            case "--sms-timeout":
                // NumberStyles.None allows digits alone: "-5", "+5", " 5" and "1,000" all fail, as
                // does a number too large for an int. Zero parses and is turned down by the lower
                // bound.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1)
                    return "--sms-timeout is a number of seconds.";
                options.SmsWebhookTimeout = TimeSpan.FromSeconds(seconds);
                break;
            case "--starting-water":
                // No lower bound is needed, as a minus sign does not parse; 0 is accepted.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var water))
                    return "--starting-water is a whole number.";
                options.StartingWaterNum = water;
                break;
            case "--starting-balance":
                // Counted in thousandths, so 10000 stands for 10 whole units.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var balance))
                    return "--starting-balance is a whole number.";
                options.StartingBalance = balance;
                break;
            case "--codes-per-number": return Whole(value, 1, name, n => options.CodesPerNumber = n);
            case "--codes-per-address": return Whole(value, 1, name, n => options.CodesPerAddress = n);
            case "--codes-per-minute": return Whole(value, 1, name, n => options.CodesPerMinute = n);
            case "--tries-per-code": return Whole(value, 1, name, n => options.WrongTriesPerCode = n);
            case "--tries-per-number": return Whole(value, 1, name, n => options.WrongTriesPerNumber = n);
            case "--tries-per-address": return Whole(value, 1, name, n => options.WrongTriesPerAddress = n);
            case "--sweep-interval":
                // 0 passes and stands for never.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var sweep))
                    return "--sweep-interval is a number of seconds (0: never).";
                options.SweepInterval = TimeSpan.FromSeconds(sweep);
                break;
            case "--gift-return-interval":
                // 0 is allowed here: GiftReturnSchedule reads it as never, and ScheduledJob then
                // ends without a round.
                return Whole(value, 0, name, n => options.GiftReturnInterval = TimeSpan.FromSeconds(n));
            case "--anonymous-burst":
                return Whole(value, 1, name, n => options.AnonymousBurst = n);
            case "--anonymous-per-minute":
                return Whole(value, 1, name, n => options.AnonymousPerMinute = n);
            case "--anonymous-concurrency":
                return Whole(value, 1, name, n => options.AnonymousConcurrency = n);
            case "--anonymous-queue":
                return Whole(value, 0, name, n => options.AnonymousQueue = n);
            case "--anonymous-refusal-delay":
                return Whole(value, 0, name, n => options.AnonymousRefusalDelay = TimeSpan.FromMilliseconds(n));
            case "--known-proxy":
                // Parsed only to find mistakes: null means a bad list, with the reason in
                // proxyError. The options keep the text, not the parsed list.
                if (Traffic.ProxyAddressList.Parse(value, out var proxyError) is null)
                    return proxyError;
                options.KnownProxies = value;
                break;
            case "--log-level":
                if (!Enum.TryParse<LogLevel>(value, ignoreCase: true, out var level))
                    return "--log-level is Trace, Debug, Information, Warning or Error.";
                options.MinimumLogLevel = level;
                break;
            case "--log-format":
                // TryParse also accepts numbers, so "7" would give a value with no name; IsDefined
                // turns it down.
                if (!Enum.TryParse<LogFormat>(value, ignoreCase: true, out var format) || !Enum.IsDefined(format))
                    return "--log-format is text or json.";
                options.LogFormat = format;
                break;
            case "--metrics":
                // Sets null rather than leaving the option alone, so that "--metrics off" also
                // cancels a VELLORIA_METRICS applied earlier.
                if (value.Equals("off", StringComparison.OrdinalIgnoreCase))
                {
                    options.Metrics = null;
                    break;
                }
                // Parsed for its error alone, like the proxy list; the text is what is kept.
                if (Metrics.MetricsSettings.Parse(value, out var metricsError) is null)
                    return metricsError;
                options.Metrics = value;
                break;
            case "--metrics-interval":
                return Whole(value, 1, name, n => options.MetricsSampleInterval = TimeSpan.FromSeconds(n));
            default: return $"Unknown option {name}.";
        }
        return null;
    }

    /// <summary>
    /// Reads a whole number of at least least and passes it to set, which runs only for a good
    /// value, so a refused one leaves the options unchanged. With least 1, "0" gives
    /// "--codes-per-number is a whole number of at least 1." and "5" is stored.
    /// </summary>
    private static string? Whole(string value, int least, string name, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < least)
            return $"{name} is a whole number of at least {least}.";
        set(number);
        return null;
    }

    /// <summary>
    /// The options go along as far as they were filled; a non-null Error marks them as incomplete.
    /// </summary>
    private static ServerCommandLine Fail(ServerOptions options, string error) => new(options, false, error);

    /// <summary>
    /// A variable that is set but empty counts as not set, while one of blanks is kept as it is.
    /// </summary>
    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}

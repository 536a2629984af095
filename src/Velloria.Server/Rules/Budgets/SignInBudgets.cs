namespace Velloria.Server.Rules;

/// <summary>
/// The budgets that protect sign-in from automation, kept in the database so they hold across
/// instances and restarts:
/// <list type="bullet">
/// <item>code requests per phone number (they cost a text message), and per number and device with a
/// growing wait between them: the wait is the device's own, so it tells nobody of anyone else's requests;</item>
/// <item>code requests per client address, and in all (the paid messages a minute);</item>
/// <item>wrong codes per code, per phone number, and per client address.</item>
/// </list>
/// A device that has signed in to the number's account before has per-number budgets of its own, so
/// other devices spending the number's budgets cannot lock the owner out.
/// </summary>
internal sealed record SignInBudgets(
    BudgetLimit CodesPerNumber,
    BudgetLimit CodesPerDevice,
    BudgetLimit CodesPerAddress,
    BudgetLimit CodesInAll,
    BudgetLimit TriesPerNumber,
    BudgetLimit TriesPerAddress,
    int TriesPerCode)
{
    public const string CodesAll = "code:all";
    public const string CodesAddress = "code:address";
    public const string CodesNumber = "code:number";
    public const string CodesDevice = "code:device";
    public const string TriesAddress = "tries:address";
    public const string TriesNumber = "tries:number";
    public const string TriesDevice = "tries:device";

    /// <summary>Waits between code requests for one number: the first after 60 seconds, then longer.</summary>
    public static readonly IReadOnlyList<long> CodeWaitsMs =
        [60_000, 2 * 60_000, 5 * 60_000, 15 * 60_000, 30 * 60_000, 60 * 60_000];

    public static readonly TimeSpan Day = TimeSpan.FromDays(1);
    public static readonly TimeSpan Hour = TimeSpan.FromHours(1);
    public static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>Spends older than this count for no budget any more.</summary>
    public long LongestWindowMs => new[] { CodesPerNumber, CodesPerDevice, CodesPerAddress, CodesInAll, TriesPerNumber, TriesPerAddress }.Max(l => l.WindowMs);

    /// <summary>
    /// What one code request spends: the budget of all requests, the address's, the device's for the
    /// number (with its waits), and, for a device new to the number's account, the number's.
    /// </summary>
    public IReadOnlyList<BudgetCharge> CodeRequest(string number, string deviceId, string address, bool knownDevice) => knownDevice
        ? [new(CodesAll, "", CodesInAll), new(CodesAddress, address, CodesPerAddress), DeviceCodes(number, deviceId)]
        : [new(CodesAll, "", CodesInAll), new(CodesAddress, address, CodesPerAddress), DeviceCodes(number, deviceId), NumberCodes(number)];

    /// <summary>The code requests of a number from devices new to its account.</summary>
    public BudgetCharge NumberCodes(string number) => new(CodesNumber, number, CodesPerNumber);

    /// <summary>The code requests of a number from one device, with the growing wait between them.</summary>
    public BudgetCharge DeviceCodes(string number, string deviceId) => new(CodesDevice, DeviceSubject(number, deviceId), CodesPerDevice);

    /// <summary>The wrong tries of a number's codes: shared by the devices new to its account, each known device's own.</summary>
    public BudgetCharge NumberTries(string number, string deviceId, bool knownDevice) =>
        knownDevice ? new(TriesDevice, DeviceSubject(number, deviceId), TriesPerNumber) : new(TriesNumber, number, TriesPerNumber);

    public BudgetCharge AddressTries(string address) => new(TriesAddress, address, TriesPerAddress);

    /// <summary>The subject of a known device's budgets: the number and the device id (which holds no control character).</summary>
    public static string DeviceSubject(string number, string deviceId) => number + "\n" + deviceId;
}

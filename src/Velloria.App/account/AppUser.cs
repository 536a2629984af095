namespace Velloria.App.Account;

/// <summary>The device's one local user: the stored phone number and credential, the token and the account copy.</summary>
public sealed class AppUser
{
    public const string phoneStr = "phone";
    public const string pwdStr = "pwd";
    public const string localFile = "account.dat";

    private static AppUser? _instance;

    public static AppUser Instance => _instance ??= new AppUser();

    public string phone = string.Empty;
    public string token = string.Empty;
    public string pwd = string.Empty;
    public string deviceId = string.Empty;
    public string country = string.Empty;
    private bool hasUser;

    public bool HasUser => hasUser;

    /// <summary>Loads the stored user.</summary>
    public void Start()
    {
        var settings = EngineContext.Running.Settings;
        deviceId = EngineContext.Running.DeviceUniqueIdentifier;
        phone = settings.GetString(phoneStr);
        hasUser = settings.HasKey(phoneStr) && phone.Length > 0;
    }

    internal static void Reset() => _instance = null;
}

namespace Velloria.App.Account;

/// <summary>The user module: the local user at start-up, feed readiness and sign-out.</summary>
public sealed class UserModule : GameModule
{
    private static UserModule? _instance;

    public static UserModule Instance => _instance ??= new UserModule();

    public override GameModule Init()
    {
        AppUser.Instance.Start();
        return Instance;
    }

    internal static void Reset() => _instance = null;
}

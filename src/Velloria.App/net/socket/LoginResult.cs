namespace Velloria.App.Net.NetCommand;

/// <summary>Login result codes of the binary command protocol (8 bits).</summary>
public static class LoginResult
{
    public const byte OK = 0;
    public const byte NO_USER = 1;
    public const byte PASSWORD_WRONG = 2;
}

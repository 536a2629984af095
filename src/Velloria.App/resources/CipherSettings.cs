using Velloria.Engine.Hosting;

namespace Velloria.App.Resources;

/// <summary>
/// The names and defaults of the cipher and digest settings. Each is read from the engine's settings
/// when an engine runs, so a deployment can give its own values; the defaults are what the peers
/// speak. None of these values is ever written to a log.
/// </summary>
public static class CipherSettings
{
    /// <summary>Salt appended to a text before <see cref="GameCoder.GetMD5"/> digests it.</summary>
    public const string Md5KeySetting = "GameCoder.md5Key";

    public const string Md5KeyDefault = "V3ll0r!a-Ros3s#2026x";

    /// <summary>Key text of <see cref="GameCoder"/>'s DES deciphering (8 bytes).</summary>
    public const string CoderKeySetting = "GameCoder.key";

    public const string CoderKeyDefault = "41730296";

    /// <summary>IV text of <see cref="GameCoder"/>'s DES deciphering; its first 8 bytes are used.</summary>
    public const string CoderIvSetting = "GameCoder.iv";

    public const string CoderIvDefault = "7403918265520847316";

    /// <summary>Key text a new <see cref="DES"/> starts with.</summary>
    public const string DesKeySetting = "DES.key";

    public const string DesKeyDefault = "806及mwu";

    /// <summary>IV text a new <see cref="DES"/> starts with.</summary>
    public const string DesIvSetting = "DES.iv";

    public const string DesIvDefault = "5071之kqv";

    /// <summary>The setting's value in the running engine, or <paramref name="fallback"/> without an engine or setting.</summary>
    public static string Read(string setting, string fallback) =>
        EngineContext.Current?.Settings.GetString(setting, fallback) ?? fallback;
}

/*
 * Forwards reads, writes and deletes by key to the persistent settings of the running engine
 * context, keeping no copy here.
 */
using Velloria.Engine.Hosting;

namespace Velloria.App.Util;

/// <summary>The engine's persistent key-value settings; the engine writes changes at the end of the frame.</summary>
public static partial class GameTool
{
    public static bool HasPrefs(string key) => Settings.HasKey(key);

    public static void SetPrefs(string key, int value) => Settings.SetInt(key, value);

    /// <summary>
    /// The compile-time type of the value picks the overload: 1 is stored through SetInt, 1f
    /// through SetFloat; read a key back with the getter of the same type.
    /// </summary>
    public static void SetPrefs(string key, float value) => Settings.SetFloat(key, value);

    public static void SetPrefs(string key, string value) => Settings.SetString(key, value);

    public static int GetIntPrefs(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);

    public static float GetFloatPrefs(string key, float defaultValue = 0f) => Settings.GetFloat(key, defaultValue);

    public static string GetStrPrefs(string key, string defaultValue = "") => Settings.GetString(key, defaultValue);

    /// <summary>Deletes every setting.</summary>
    public static void DelPrefs() => Settings.DeleteAll();

    public static void DelPrefs(string key) => Settings.DeleteKey(key);

    /// <summary>
    /// Looked up anew on each call, so an engine context must be running whenever a setting is
    /// touched.
    /// </summary>
    private static Velloria.Engine.Platform.SettingsStore Settings => EngineContext.Running.Settings;
}

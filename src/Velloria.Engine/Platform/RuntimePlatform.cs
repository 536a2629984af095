namespace Velloria.Engine.Platform;

/// <summary>The kinds of platform the app tells apart when it builds paths and addresses.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
    Android,
    IPhonePlayer,
}

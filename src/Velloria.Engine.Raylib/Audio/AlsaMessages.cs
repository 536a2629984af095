using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velloria.Engine.Raylib.Audio;

/// <summary>
/// Quiets the ALSA library's own error lines on Linux. When the audio output is looked for on a machine
/// without a sound card, ALSA prints some thirty lines to standard error while the sound library tries
/// its devices; the app says in one line that sound is off instead. The handler goes in the process's
/// ALSA library, the one the sound library loads too; nothing happens where there is no ALSA.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Sends ALSA's error lines nowhere (true), or back to its own printing (false).</summary>
    public static void Quiet(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad(Library, out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        // The handler is variadic in C; one that takes the fixed arguments and ignores the rest is called the same way.
        set(quiet ? (IntPtr)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore : IntPtr.Zero);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}

using Raylib_cs;
using Velloria.Engine.Audio;
using Velloria.Engine.Logging;
using Velloria.Engine.Resources;
using Velloria.Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Audio;

/// <summary>
/// The desktop's audio output through Raylib. <see cref="Open"/> falls back to a
/// <see cref="SilentAudioDevice"/> when the machine has no audio device (as on build servers). Owns
/// the sounds of its voices: each voice unloads its sound when disposed, and closing the device
/// unloads what is left.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibVoice> _voices = new();
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsSilent => false;

    /// <summary>Opens the audio output, or answers a silent device (with a log line) when there is none.</summary>
    public static IAudioDevice Open(IClock clock, EngineLog log)
    {
        // Looking for a device on a machine without one makes the sound libraries print many lines; the
        // look is quiet, and its outcome is one line of the app's log.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Quiet(true);
        RL.InitAudioDevice();
        AlsaMessages.Quiet(false);
        RL.SetTraceLogLevel(RaylibBackend.LogLevel);
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Info("No sound device: sound is off");
        return new SilentAudioDevice(clock);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibVoice(this, Decode(clip));
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        _disposed = true;
        RL.CloseAudioDevice();
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    /// <summary>The clip as a sound; null when Raylib cannot read it.</summary>
    private static Sound? Decode(AudioClip clip)
    {
        if (clip.Encoded.Length == 0) return null;
        var wave = RL.LoadWaveFromMemory(clip.Format, clip.Encoded);
        if (!RL.IsWaveValid(wave)) return null;
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        return RL.IsSoundValid(sound) ? sound : null;
    }
}

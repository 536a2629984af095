using Velloria.Engine.Resources;

namespace Velloria.Engine.Audio;

/// <summary>
/// Where sounds are played: the desktop backend's audio output, or <see cref="SilentAudioDevice"/>
/// when there is none. The device owns the voices it makes until they are disposed.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when nothing is heard (no audio output).</summary>
    bool IsSilent { get; }

    /// <summary>A voice that plays <paramref name="clip"/>; a clip the device cannot decode gives a voice that plays nothing.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

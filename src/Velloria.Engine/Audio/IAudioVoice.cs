namespace Velloria.Engine.Audio;

/// <summary>One sound being played by a device. Main thread only; <see cref="Update"/> is called once a frame while it lives.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    void Stop();

    void Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>Per-frame work (starting a looping sound again).</summary>
    void Update();
}

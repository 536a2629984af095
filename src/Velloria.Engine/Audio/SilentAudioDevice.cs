using Velloria.Engine.Resources;
using Velloria.Engine.Timing;

namespace Velloria.Engine.Audio;

/// <summary>
/// The device used when there is no audio output (headless runs, machines without sound): nothing is
/// heard, but each voice plays for its clip's length on the engine clock, so playing state behaves as
/// with real output.
/// </summary>
public sealed class SilentAudioDevice(IClock clock) : IAudioDevice
{
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clock, clip.Length);

    public void Dispose()
    {
    }

    private sealed class Voice(IClock clock, double length) : IAudioVoice
    {
        private double _startedAt;
        private double _pausedAt;
        private bool _playing;
        private bool _paused;

        public bool IsPlaying => _playing && !_paused && (Loop || clock.RealtimeSinceStartup - _startedAt < length);

        public float Volume { get; set; } = 1f;

        public bool Loop { get; set; }

        public void Play()
        {
            _playing = true;
            _paused = false;
            _startedAt = clock.RealtimeSinceStartup;
        }

        public void Stop() => _playing = _paused = false;

        public void Pause()
        {
            if (!IsPlaying) return;
            _paused = true;
            _pausedAt = clock.RealtimeSinceStartup;
        }

        public void Resume()
        {
            if (!_paused) return;
            _paused = false;
            _startedAt += clock.RealtimeSinceStartup - _pausedAt;
        }

        public void Update()
        {
        }

        public void Dispose() => _playing = false;
    }
}

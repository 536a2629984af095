using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Audio;

/// <summary>
/// Plays a sound on its object through the audio device of its world's engine. The voice is made when a
/// clip is first played, remade when the clip changes, and let go when the component is destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private bool _loop;

    /// <summary>The sound played; none plays nothing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>0 (most important) to 256; kept for the device to weigh sources.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Blend between plain 2D sound (0) and sound placed in the scene (1).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Start playing when the object is created.</summary>
    public bool PlayOnCreate;

    /// <summary>How many times <see cref="Play"/> was called.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _voice is not null && _voiceClip == _clip && _voice.IsPlaying;

    /// <summary>Plays the clip from the beginning (a source without a clip stays silent).</summary>
    public void Play()
    {
        PlayCount++;
        if (_clip is null)
        {
            ReleaseVoice();
            return;
        }
        if (_voice is null || _voiceClip != _clip)
        {
            ReleaseVoice();
            var engine = UiEventSystem.Of(World)?.Context ?? EngineContext.Current ?? throw new InvalidOperationException("No engine is running.");
            _voice = engine.Audio.CreateVoice(_clip);
            _voiceClip = _clip;
        }
        _voice.Volume = _volume;
        _voice.Loop = _loop;
        _voice.Play();
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnUpdate() => _voice?.Update();

    protected override void OnDestroy() => ReleaseVoice();

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }
}

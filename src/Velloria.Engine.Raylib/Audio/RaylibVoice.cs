/*
 * Keeps what the caller asked for in flags beside what Raylib reports, so that Update, called
 * regularly, can restart a looping sound that has run out. With a null sound, the calls change
 * state only.
 */
using Raylib_cs;
using Velloria.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Audio;

/// <summary>One Raylib sound; a looping voice is started again in the frame after it ends.</summary>
internal sealed class RaylibVoice(RaylibAudioDevice device, Sound? sound) : IAudioVoice
{
    private Sound? _sound = sound;
    private float _volume = 1f;
    /// <summary>
    /// Stays true when the sound runs out by itself, so setting Loop afterwards makes the next
    /// Update start it again.
    /// </summary>
    private bool _wanted;
    private bool _paused;

    /// <summary>
    /// Loop covers the gap between a sound's end and the next Update, so Pause still works there.
    /// </summary>
    public bool IsPlaying => _sound is { } s && _wanted && !_paused && (RL.IsSoundPlaying(s) || Loop);

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_sound is { } s) RL.SetSoundVolume(s, value);
        }
    }

    public bool Loop { get; set; }

    public void Play()
    {
        _wanted = true;
        _paused = false;
        if (_sound is { } s) RL.PlaySound(s);
    }

    public void Stop()
    {
        _wanted = _paused = false;
        if (_sound is { } s) RL.StopSound(s);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        if (_sound is { } s) RL.PauseSound(s);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (_sound is { } s) RL.ResumeSound(s);
    }

    public void Update()
    {
        if (_sound is { } s && Loop && _wanted && !_paused && !RL.IsSoundPlaying(s)) RL.PlaySound(s);
    }

    public void Dispose()
    {
        if (_sound is { } s)
        {
            RL.StopSound(s);
            RL.UnloadSound(s);
        }
        // Null makes a second Dispose skip the unloading.
        _sound = null;
        _wanted = false;
        device.Forget(this);
    }
}

using System.Collections.Generic;
using Velloria.Engine.Audio;
using Velloria.Engine.Resources;

namespace Velloria.App.Scenes;

/// <summary>One session's state of the audio manager's static side (<see cref="AudioManager"/>): the main source, the sound ids, the clip cache.</summary>
public sealed class AudioState
{
    public AudioSource? mainCameraAudio;

    public int currentSoundID;

    public int lastSoundID;

    public bool isStartStop;

    public bool isStartPlay;

    public float SoundEffectVolume = 1f;

    public readonly Dictionary<int, AudioClip?> AudioDic = new();

    public int time_volume;
}

using Velloria.Engine.Audio;

namespace Velloria.App.Scenes;

/// <summary>A sound played in the audio manager, with the source that plays it.</summary>
public class AudioObj
{
    public int SoundID;

    public AudioSource? audioSource;
}

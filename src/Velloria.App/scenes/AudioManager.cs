using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Resources;
using Velloria.Engine;
using Velloria.Engine.Audio;
using Velloria.Engine.Resources;

namespace Velloria.App.Scenes;

/// <summary>
/// Plays sounds that are resources of the resource table: on one main source, on per-sound sources
/// made from the source template (resource 165) under the manager's object, and as one-shot sounds
/// on any object.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Where the manager lives in the scene.</summary>
    public const string ScenePath = "GameOn/GlobalManager/AudioManager";

    /// <summary>Resource id of the template of a per-sound source.</summary>
    public const int AudioSourceTemplateId = 165;

    private static AudioState State => AppSession.Current.Audio;

    /// <summary>Where per-sound sources are placed.</summary>
    public GameObject? audioManager;

    /// <summary>The main source.</summary>
    public static ref AudioSource? mainCameraAudio => ref State.mainCameraAudio;

    public static ref int currentSoundID => ref State.currentSoundID;

    public static ref int lastSoundID => ref State.lastSoundID;

    public static ref bool isStartStop => ref State.isStartStop;

    public static ref bool isStartPlay => ref State.isStartPlay;

    /// <summary>The per-sound sources of <see cref="PlaySoundInManager"/>.</summary>
    [NotSerialized]
    public List<AudioObj> audioList = new();

    /// <summary>The effect volume setting (stored only).</summary>
    public static ref float SoundEffectVolume => ref State.SoundEffectVolume;

    /// <summary>Clips by resource id, absent ones included.</summary>
    public static Dictionary<int, AudioClip?> AudioDic => State.AudioDic;

    public static ref int time_volume => ref State.time_volume;

    /// <summary>
    /// The manager: when none is known, the one added to the object at <see cref="ScenePath"/>. A scene
    /// without that object gets it, kept across scenes.
    /// </summary>
    public static AudioManager Instance
    {
        get
        {
            var session = AppSession.Current;
            if (session.AudioManager is { IsDestroyed: false } known) return known;
            var world = session.Engine.World;
            var host = world.Find(ScenePath) ?? CreateHost(world);
            session.AudioManager = host.AddComponent<AudioManager>();
            return session.AudioManager;
        }
    }

    /// <summary>The clip of resource <paramref name="resID"/>, cached (also when there is none), handed to <paramref name="onComplete"/> at once.</summary>
    public static void GetAudioRes(int resID, Action<AudioClip?> onComplete)
    {
        if (!AudioDic.TryGetValue(resID, out var clip))
        {
            clip = ResourceManager.Instance.GetResourceObject(resID);
            AudioDic[resID] = clip;
        }
        onComplete(clip);
    }

    /// <summary>Stops <paramref name="audioSource"/> and makes it the main source.</summary>
    public static void InitAudioSource(AudioSource audioSource)
    {
        audioSource.Stop();
        mainCameraAudio = audioSource;
    }

    /// <summary>Plays resource <paramref name="soundID"/> on the main source as plain 2D sound; 0 plays nothing.</summary>
    public static void PlaySound(int soundID)
    {
        if (soundID == 0) return;
        lastSoundID = currentSoundID;
        if (!MainAlive()) return;
        mainCameraAudio!.Clip = ResourceManager.Instance.GetResourceObject(soundID);
        mainCameraAudio.SpatialBlend = 0f;
        mainCameraAudio.Play();
        isStartPlay = true;
        currentSoundID = soundID;
    }

    public static void RePlayLastSound()
    {
        if (lastSoundID != 0 && MainAlive()) PlaySound(lastSoundID);
    }

    public static void SetAudioPriority(int priority)
    {
        if (MainAlive()) mainCameraAudio!.Priority = priority;
    }

    public static void SetAudioVolume(float volume)
    {
        if (MainAlive()) mainCameraAudio!.Volume = volume;
    }

    public static void SetAudioIsLoop(bool isLoop)
    {
        if (MainAlive()) mainCameraAudio!.Loop = isLoop;
    }

    /// <summary>The main source's blend between 2D (0) and 3D (1) sound.</summary>
    public static void SetAudioPanLevel(float panLevel)
    {
        if (MainAlive()) mainCameraAudio!.SpatialBlend = panLevel;
    }

    /// <summary>Sets the volume of every per-sound source.</summary>
    public void SetVolume(float volume)
    {
        foreach (var item in audioList)
            if (item.audioSource is { IsDestroyed: false } source) source.Volume = volume;
    }

    public static void StopCurrentSound()
    {
        if (!MainAlive()) return;
        isStartStop = true;
        mainCameraAudio!.Stop();
    }

    /// <summary>
    /// Plays resource <paramref name="SoundId"/> on its own source: the entry of that sound when there
    /// is one with a live source, else a new source made from the source template under this object.
    /// </summary>
    public void PlaySoundInManager(int SoundId, Action<AudioObj>? onComplete, bool isLoop)
    {
        if (SoundId == 0) return;
        currentSoundID = SoundId;
        lastSoundID = currentSoundID;
        var entry = audioList.Find(a => a.SoundID == SoundId) ?? new AudioObj();
        if (entry.audioSource is { IsDestroyed: false } live)
        {
            live.Loop = isLoop;
            live.Play();
        }
        else
        {
            var parent = (audioManager ?? GameObject).Transform;
            var sourceObject = ResourceManager.Instance.GetResourceById(AudioSourceTemplateId, parent)
                               ?? throw new InvalidOperationException("Resource " + AudioSourceTemplateId + " is not an object template.");
            var source = sourceObject.GetComponent<AudioSource>() ?? sourceObject.AddComponent<AudioSource>();
            source.Clip = ResourceManager.Instance.GetResourceObject(SoundId);
            source.SpatialBlend = 0f;
            source.Loop = isLoop;
            source.Play();
            entry.SoundID = SoundId;
            entry.audioSource = source;
            audioList.Add(entry);
        }
        onComplete?.Invoke(entry);
    }

    /// <summary>Stops the sound's source and destroys it; an id that is not playing changes nothing.</summary>
    public void StopSoundInManager(int SoundId, bool isDestoryNow)
    {
        _ = isDestoryNow;
        if (SoundId <= 0) return;
        var entry = audioList.Find(a => a.SoundID == SoundId);
        if (entry is null) return;
        entry.audioSource?.Stop();
        audioList.Remove(entry);
        entry.audioSource?.GameObject.Destroy();
    }

    public static void SetSoundEffect(float volume) => SoundEffectVolume = volume;

    public static void CreateAudio(int audioResID, GameObject? target) => CreateAudioAndPlay(audioResID, target, null);

    /// <summary>
    /// Attaches resource <paramref name="audioResID"/> to <paramref name="target"/>'s source (stopping
    /// what it played, or adding a source) and starts it 0.1 seconds later, if the source still exists.
    /// </summary>
    public static void CreateAudioAndPlay(int audioResID, GameObject? target, Action<AudioSource>? onComplete)
    {
        if (target is null) return;
        var source = target.GetComponent<AudioSource>();
        if (source is null) source = target.AddComponent<AudioSource>();
        else source.Stop();
        source.Clip = ResourceManager.Instance.GetResourceObject(audioResID);
        source.SpatialBlend = 0f;
        source.Loop = false;
        source.Volume = 1f;
        source.PlayOnCreate = false;
        var timer = Timer.OnTimer(0.1f, false, param =>
        {
            if (param is AudioSource { IsDestroyed: false } s) s.Play();
        }, source);
        Timer.StartTimer(timer);
        onComplete?.Invoke(source);
    }

    public static void PlayAudioInUIRoot(int audioResID) => _ = audioResID;

    public static void Update()
    {
    }

    protected override void OnCreate()
    {
        audioManager = GameObject;
        AppSession.Current.AudioManager = this;
    }

    private static bool MainAlive() => mainCameraAudio is { IsDestroyed: false };

    private static GameObject CreateHost(World world)
    {
        var parts = ScenePath.Split('/');
        var root = world.Find(parts[0]);
        if (root is null)
        {
            root = new GameObject(parts[0]);
            world.AddRoot(root);
        }
        world.KeepAcrossScenes(root);
        var at = root;
        for (var i = 1; i < parts.Length; i++)
        {
            var next = at.Find(parts[i]);
            if (next is null)
            {
                next = new GameObject(parts[i]);
                next.Transform.SetParent(at.Transform);
            }
            at = next;
        }
        return at;
    }
}

/*
 * Puts five audio sources on the root object, one for background sound and four for short sounds,
 * all added by the constructor. The two pause methods work on these same sources. Callers reach
 * them through the current session's instance.
 */
using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.Engine.Audio;

namespace Velloria.App.Scenes;

/// <summary>A background source and four short-sound sources on the root component's object, which can be paused.</summary>
public sealed class AudioSourceManager : IService
{
    public const int SOUNDTRACK_NUMBER = 4;

    public AudioSource? backgroundSource;

    public List<AudioSource> shortAudioList = new();

    public int currentIndex;

    /// <summary>
    /// Reads the root component at once, so it and its object must exist before construction.
    /// </summary>
    internal AudioSourceManager()
    {
        var root = AppMain.Ins.GameObject;
        backgroundSource = root.AddComponent<AudioSource>();
        for (var i = 0; i < SOUNDTRACK_NUMBER; i++) shortAudioList.Add(root.AddComponent<AudioSource>());
    }

    public static AudioSourceManager Instance => AppSession.Current.AudioSources;

    public void PlayShotAudio(int audioId, Action<AudioSource>? onComplete)
    {
        _ = (audioId, onComplete);
    }

    public void PlayBackgroundAudio(int audioId, Action<AudioSource>? onComplete)
    {
        _ = (audioId, onComplete);
    }

    public void PauseBackgroundAudio()
    {
        // The pattern also fails on null, so a missing, destroyed or idle source is left alone.
        if (backgroundSource is { IsDestroyed: false, IsPlaying: true }) backgroundSource.Pause();
    }

    public void PauseEffectAudio()
    {
        // Each source is tested separately: with two of the four playing, just those two are
        // paused.
        foreach (var source in shortAudioList)
            if (source is { IsDestroyed: false, IsPlaying: true }) source.Pause();
    }

    public void Initilise() => throw new NotImplementedException();

    public void Shutdown() => throw new NotImplementedException();

    public void Update() => throw new NotImplementedException();

    public string GetName() => throw new NotImplementedException();

    /// <summary>Lets every event pass on.</summary>
    public EventLevel ProcEvent(eAppEvent ege, List<object?> param) => EventLevel.Normal;
}

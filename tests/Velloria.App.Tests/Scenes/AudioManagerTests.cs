/*
 * Checks sound playback in three places: the list of sounds AudioManager plays under its own scene
 * object, its static calls for one main source or for a given target object, and the fixed set of
 * sources AudioSourceManager puts on the app's root. Sounds are named by resource id and reach a
 * source as clips from ResourceManager, with AudioManager keeping the answers in AudioDic. Checks
 * that depend on time or on destruction move the host forward by steps first.
 */
using Velloria.App.Core;
using Velloria.App.Resources;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Audio;
using Velloria.Engine.Resources;

namespace Velloria.App.Tests.Scenes;

/// <summary>The audio manager in the booted app, on the silent device the headless engine uses.</summary>
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Resource ids; the clips behind Garden and Chime are named GardenTheme and LoadingChime, the
    /// names expected further down.
    /// </summary>
    private const int Garden = 160;
    private const int Welcome = 161;
    private const int Chime = 162;

    private readonly TestEngine _engine = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a freshly booted
    /// engine, which Dispose takes down afterwards.
    /// </summary>
    public AudioManagerTests()
    {
        _engine.Boot();
        _engine.Host.Step();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_shipped_sounds_and_the_source_template_are_resources()
    {
        foreach (var id in new[] { Garden, Welcome, Chime })
        {
            var clip = ResourceManager.Instance.GetResourceObject(id);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.5, 5);
        }
        var source = ResourceManager.Instance.GetResourceById(AudioManager.AudioSourceTemplateId);
        Assert.NotNull(source!.GetComponent<AudioSource>());
    }

    [Fact]
    public void The_manager_lives_at_its_scene_path_made_when_the_scene_lacks_it()
    {
        var manager = AudioManager.Instance;
        Assert.Same(manager, AudioManager.Instance);
        Assert.Same(manager.GameObject, _engine.World.Find(AudioManager.ScenePath));
        Assert.Same(manager.GameObject, manager.audioManager);
        // The flag is checked on the topmost parent, because losing that object in a scene change
        // would take the manager and its sources with it.
        Assert.True(manager.GameObject.Transform.Root.GameObject.SurvivesSceneChange);
    }

    [Fact]
    public void Playing_one_sound_twice_in_the_manager_reuses_its_source_and_stopping_destroys_it()
    {
        var manager = AudioManager.Instance;
        var entries = new List<AudioObj>();
        manager.PlaySoundInManager(Garden, entries.Add, isLoop: true);
        // The id is already in the list, so its entry is played again and the loop flag
        // overwritten: one entry, one source, PlayCount 2, Loop false. The callback still runs for
        // both calls.
        manager.PlaySoundInManager(Garden, entries.Add, isLoop: false);
        Assert.Single(manager.audioList);
        Assert.Same(entries[0], entries[1]);
        var source = entries[0].audioSource!;
        Assert.Equal(2, source.PlayCount);
        Assert.False(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Same(manager.GameObject.Transform, source.Transform.Parent);
        Assert.Equal((Garden, Garden), (AudioManager.currentSoundID, AudioManager.lastSoundID));

        // An id of 0 gets no callback, so a caller must not wait for one.
        manager.PlaySoundInManager(0, _ => Assert.Fail("no answer for 0"), false);
        manager.StopSoundInManager(Welcome, true); // not playing: nothing changes
        manager.StopSoundInManager(-1, true);
        Assert.Single(manager.audioList);
        Assert.True(source.IsPlaying);

        manager.SetVolume(0.25f);
        Assert.Equal(0.25f, source.Volume);
        // The entry leaves the list and the sound ends at once, while the source's object is
        // checked after a step.
        manager.StopSoundInManager(Garden, false);
        Assert.Empty(manager.audioList);
        Assert.False(source.IsPlaying);
        _engine.Host.Step();
        Assert.True(source.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_missing_clip_is_cached_as_missing()
    {
        const int notASound = 9; // an object template, not a sound
        // Starts as a real clip, so the null below must have come from the callback.
        AudioClip? got = new AudioClip("x", ".wav", []);
        AudioManager.GetAudioRes(notASound, c => got = c);
        Assert.Null(got);

        var row = TableManager.Instance.Select<ResourceTable>(notASound)!;
        // Puts a real sound where the row's path and name point, so that a fresh lookup succeeds
        // and a null answer can come from nothing but the cache.
        _engine.Context.Resources.Put(row.Path + row.Name, row.Name + ".wav", ResourceManager.Instance.GetResourceObject(Chime)!.Encoded);
        Assert.NotNull(ResourceManager.Instance.GetResourceObject(notASound)); // there is one now ...
        AudioManager.GetAudioRes(notASound, c => got = c);
        Assert.Null(got); // ... but the answer was kept

        AudioManager.GetAudioRes(Chime, c => got = c);
        Assert.Same(got, AudioManager.AudioDic[Chime]);
    }

    [Fact]
    public void The_main_source_plays_by_id_and_remembers_the_last_sound()
    {
        AudioManager.PlaySound(Garden); // no main source yet: only the last id moves
        // The last id takes over the old current id, here 0, and the current one stays 0 because
        // nothing was played.
        Assert.Equal((0, 0), (AudioManager.lastSoundID, AudioManager.currentSoundID));
        AudioManager.StopCurrentSound();
        Assert.False(AudioManager.isStartStop);

        var speaker = new GameObject("speaker");
        _engine.World.AddRoot(speaker);
        var main = speaker.AddComponent<AudioSource>();
        main.Clip = ResourceManager.Instance.GetResourceObject(Chime);
        main.Play();
        AudioManager.InitAudioSource(main);
        Assert.False(main.IsPlaying);

        AudioManager.SetAudioPanLevel(1f);
        AudioManager.PlaySound(Garden);
        // The blend reads 0 after the play, although a pan level of 1 was set just before.
        Assert.Equal(("GardenTheme", 0f, true), (main.Clip!.Name, main.SpatialBlend, main.IsPlaying));
        Assert.Equal((0, Garden), (AudioManager.lastSoundID, AudioManager.currentSoundID));
        AudioManager.PlaySound(Welcome);
        Assert.Equal((Garden, Welcome), (AudioManager.lastSoundID, AudioManager.currentSoundID));
        // An id of 0 is ignored, so the last id is still Garden and the replay below brings back
        // GardenTheme.
        AudioManager.PlaySound(0);
        Assert.Equal(Welcome, AudioManager.currentSoundID);

        AudioManager.RePlayLastSound();
        Assert.Equal("GardenTheme", main.Clip!.Name);
        AudioManager.SetAudioVolume(0.5f);
        AudioManager.SetAudioIsLoop(true);
        AudioManager.SetAudioPriority(3);
        Assert.Equal((0.5f, true, 3), (main.Volume, main.Loop, main.Priority));
        AudioManager.StopCurrentSound();
        // Set now that there is a main source; the earlier stop without one left it false.
        Assert.True(AudioManager.isStartStop);
        Assert.False(main.IsPlaying);
    }

    [Fact]
    public void A_one_shot_sound_stops_what_the_object_played_and_starts_a_tenth_of_a_second_later()
    {
        var target = new GameObject("bell");
        _engine.World.AddRoot(target);
        var source = target.AddComponent<AudioSource>();
        source.Clip = ResourceManager.Instance.GetResourceObject(Garden);
        source.Loop = true;
        source.Play();

        AudioSource? handed = null;
        // The source is handed to the callback before it sounds, already with the new clip, loop
        // off and volume 1.
        AudioManager.CreateAudioAndPlay(Chime, target, s => handed = s);
        Assert.Same(source, handed);
        Assert.Single(target.Components.OfType<AudioSource>());
        Assert.Equal(("LoadingChime", false, 1f), (source.Clip!.Name, source.Loop, source.Volume));
        Assert.False(source.IsPlaying);

        _engine.Host.StepAfter(0.05);
        Assert.False(source.IsPlaying);
        // The two steps make 0.15 seconds, past the delay of 0.1; after the first 0.05 the source
        // was still silent.
        _engine.Host.StepAfter(0.1);
        Assert.True(source.IsPlaying);

        // An object without a source gets one; none as the target does nothing.
        var bare = new GameObject("bare");
        _engine.World.AddRoot(bare);
        AudioManager.CreateAudio(Welcome, bare);
        Assert.NotNull(bare.GetComponent<AudioSource>());
        AudioManager.CreateAudioAndPlay(Welcome, null, _ => Assert.Fail("no target"));
        // Destroyed while the delayed start is pending; the step below runs past that moment and
        // must not throw.
        bare.Destroy();
        _engine.Host.StepAfter(0.2); // the timer finds the source gone and plays nothing
    }

    [Fact]
    public void The_source_manager_puts_five_sources_on_the_root_and_pauses_the_playing_ones()
    {
        var sources = AudioSourceManager.Instance;
        Assert.Equal(5, AppMain.Ins.GameObject.Components.OfType<AudioSource>().Count());
        Assert.Equal(AudioSourceManager.SOUNDTRACK_NUMBER, sources.shortAudioList.Count);
        var clip = ResourceManager.Instance.GetResourceObject(Garden);
        sources.backgroundSource!.Clip = clip;
        sources.backgroundSource.Play();
        sources.shortAudioList[1].Clip = clip;
        sources.shortAudioList[1].Play();
        sources.PauseBackgroundAudio();
        sources.PauseEffectAudio();
        Assert.False(sources.backgroundSource.IsPlaying);
        Assert.False(sources.shortAudioList[1].IsPlaying);
        // UnPause brings the sound back, which shows that the source was paused and not stopped.
        sources.shortAudioList[1].UnPause();
        Assert.True(sources.shortAudioList[1].IsPlaying);

        // These two calls need only return without an exception when there is no callback.
        sources.PlayShotAudio(Garden, null);
        sources.PlayBackgroundAudio(Garden, null);
        Assert.Throws<NotImplementedException>(sources.Initilise);
        Assert.Throws<NotImplementedException>(sources.Shutdown);
        Assert.Throws<NotImplementedException>(sources.Update);
        Assert.Throws<NotImplementedException>(() => sources.GetName());
    }
}

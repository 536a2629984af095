/*
 * Covers scene loading and audio playback, both of which advance only when a test moves them on. A
 * scene load is queued by LoadSceneAsync and carried out by the next Host.Step, which also fills
 * in the returned operation. Audio runs on the silent device, where a clip's length and the
 * fixture's clock decide whether a source is still playing. WriteScene and Wav supply the input,
 * as a scene file on disk and a WAV file built in memory.
 */
using System.Text;
using Velloria.Engine.Audio;
using Velloria.Engine.Resources;

namespace Velloria.Engine.Tests;

public class SceneAndAudioTests
{
    /// <summary>
    /// Puts the file in the Scenes folder under the resource root, from where LoadSceneAsync finds
    /// it by its bare name.
    /// </summary>
    private static void WriteScene(string resources, string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(resources, "Scenes"));
        File.WriteAllText(Path.Combine(resources, "Scenes", name + ".template.json"), json);
    }

    [Fact]
    public void A_scene_load_ends_the_open_scene_in_the_next_frame_and_keeps_what_is_kept()
    {
        using var engine = new EngineFixture(r => WriteScene(r, "Garden", """{ "name": "Garden", "children": [ { "name": "Bed" } ] }"""));
        engine.Host.Step();
        var kept = new GameObject("kept");
        var passing = new GameObject("passing");
        engine.World.AddRoot(kept);
        engine.World.AddRoot(passing);
        engine.World.KeepAcrossScenes(kept);

        // Nothing may change before the next step, so code running in the current frame can go on
        // using objects of the open scene.
        var operation = engine.Context.Scenes.LoadSceneAsync("Garden");
        Assert.False(operation.IsDone);
        Assert.False(passing.IsDestroyed);
        engine.Host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(string.Empty, operation.Error);
        Assert.True(passing.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(engine.World.Find("Garden/Bed"));
        Assert.Equal("Garden", engine.Context.Scenes.ActiveSceneName);

        // A second load replaces the first scene; a name without a scene file changes nothing.
        engine.Context.Scenes.LoadSceneAsync("Garden");
        engine.Host.Step();
        Assert.Single(engine.World.Roots, r => r.Name == "Garden");
        // A failed load still completes: IsDone becomes true, Error holds the reason, the same
        // text is logged, and the open scene stays.
        var missing = engine.Context.Scenes.LoadSceneAsync("Nowhere");
        engine.Host.Step();
        Assert.True(missing.IsDone);
        Assert.StartsWith("No scene \"Nowhere\"", missing.Error);
        Assert.NotNull(engine.World.Find("Garden"));
        Assert.Contains(missing.Error, engine.Log.Messages);
    }

    private static byte[] Wav(double seconds, int rate = 8000)
    {
        // At 8000 samples a second, 0.5 s gives 4000 samples of two bytes each, or 8000 bytes of
        // data.
        var samples = (int)(seconds * rate);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        // RIFF chunks are padded to an even length, so the stated size is 3 but four bytes follow.
        // A reader that skips just 3 starts one byte early and misses the data chunk.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // an odd-sized chunk before the samples
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return m.ToArray();
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void Wav_clips_know_their_length(double seconds) =>
        Assert.Equal(seconds, new AudioClip("c", ".wav", Wav(seconds)).Length, 3);

    [Fact]
    public void Clips_that_are_no_wav_have_no_length() =>
        Assert.Equal(0, new AudioClip("c", ".ogg", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]).Length);

    [Fact]
    public void A_source_on_the_silent_device_plays_for_its_clips_length_loops_and_pauses()
    {
        using var engine = new EngineFixture();
        Assert.True(engine.Context.Audio.IsSilent);
        var go = new GameObject("speaker");
        engine.World.AddRoot(go);
        var source = go.AddComponent<AudioSource>();
        source.Play(); // no clip: nothing plays
        Assert.False(source.IsPlaying);

        source.Clip = new AudioClip("half", ".wav", Wav(0.5));
        source.Play();
        Assert.True(source.IsPlaying);
        // Uses 0.3 s of the 0.5 s clip. The 5 s that pass while paused must not count, which
        // leaves 0.2 s after UnPause.
        engine.Clock.Advance(0.3);
        source.Pause();
        engine.Clock.Advance(5);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        engine.Clock.Advance(0.25);
        Assert.False(source.IsPlaying); // 0.55 s of playing in all

        source.Loop = true;
        source.Play();
        // Ten seconds are twenty rounds of the half-second clip, so without Loop it would have
        // ended long before.
        engine.Clock.Advance(10);
        Assert.True(source.IsPlaying);
        source.Clip = new AudioClip("other", ".wav", Wav(1));
        Assert.False(source.IsPlaying); // the voice belongs to the old clip
        source.Play();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Four matches the calls to Play, with the first one made without a clip included and
        // UnPause left out.
        Assert.Equal(4, source.PlayCount);
    }
}

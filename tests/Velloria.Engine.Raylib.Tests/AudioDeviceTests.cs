/*
 * Opens the audio device and takes a voice through play, pause, resume and stop on a generated
 * tone. Open may hand back the silent device instead, so the same assertions on IsPlaying have to
 * hold for both.
 */
using System.Text;
using Velloria.Engine.Audio;
using Velloria.Engine.Logging;
using Velloria.Engine.Raylib.Audio;
using Velloria.Engine.Resources;
using Velloria.Engine.Timing;

namespace Velloria.Engine.Raylib.Tests;

public class AudioDeviceTests
{
    private static byte[] Wav(double seconds, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, Encoding.ASCII);
        // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8 is 36, plus 2
        // bytes a sample. One second at 22050 gives 44100 bytes of data and a size of 44136.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts set the field widths: PCM, one channel, block size and bits a sample take 2
        // bytes each, the rest 4.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 0.05) * 2000));
        w.Flush();
        return m.ToArray();
    }

    /// <summary>
    /// With an audio device a sound plays, loops and stops; without one (build servers) the device
    /// falls back to the silent one and says so. Either way an unreadable clip gives a voice that plays nothing.
    /// </summary>
    [Fact]
    public void The_audio_output_plays_wav_clips_or_falls_back_to_silence()
    {
        var log = new MemoryLogSink();
        using var engineLog = new EngineLog(log);
        var clock = new ManualClock();
        using var device = RaylibAudioDevice.Open(clock, engineLog);
        if (device.IsSilent)
        {
            Assert.IsType<SilentAudioDevice>(device);
            Assert.Contains("No sound device: sound is off", log.Messages);
        }

        using (var voice = device.CreateVoice(new AudioClip("tone", ".wav", Wav(1))))
        {
            voice.Loop = true;
            voice.Play();
            Assert.True(voice.IsPlaying);
            voice.Update();
            voice.Pause();
            Assert.False(voice.IsPlaying);
            voice.Resume();
            Assert.True(voice.IsPlaying);
            voice.Stop();
            Assert.False(voice.IsPlaying);
        }

        // Three bytes cannot hold even a WAV header; CreateVoice must still return a voice, on
        // which Play has no effect.
        using var junk = device.CreateVoice(new AudioClip("junk", ".wav", [1, 2, 3]));
        junk.Play();
        Assert.False(junk.IsPlaying);
    }
}

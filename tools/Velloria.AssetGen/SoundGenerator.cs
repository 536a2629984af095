using System.Text;

namespace Velloria.AssetGen;

/// <summary>
/// Writes the app's short sounds as WAV files (16-bit mono PCM, 22 050 Hz): soft sine notes with a
/// gentle attack and decay and a quiet octave above, so they sound like small bells.
/// </summary>
internal static class SoundGenerator
{
    public const int SampleRate = 22050;

    /// <summary>Each sound: file name and its notes (frequency in Hz, start and length in seconds).</summary>
    private static readonly (string File, (double Hz, double Start, double Length)[] Notes)[] Sounds =
    [
        ("GardenTheme.wav", [(392.00, 0.0, 0.6), (493.88, 0.4, 0.6), (587.33, 0.8, 0.8), (783.99, 1.3, 1.0)]),
        ("WelcomeTheme.wav", [(523.25, 0.0, 0.5), (659.25, 0.25, 0.5), (783.99, 0.5, 0.5), (1046.50, 0.75, 0.9)]),
        ("LoadingChime.wav", [(880.00, 0.0, 0.6), (1318.51, 0.3, 0.8)]),
    ];

    /// <summary>Writes every sound into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Generate(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (file, notes) in Sounds)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, Wav(Render(notes)));
            written.Add(path);
        }
        return written;
    }

    private static short[] Render((double Hz, double Start, double Length)[] notes)
    {
        var end = notes.Max(n => n.Start + n.Length);
        var mix = new double[(int)Math.Ceiling(end * SampleRate)];
        foreach (var (hz, start, length) in notes)
        {
            var first = (int)(start * SampleRate);
            var count = (int)(length * SampleRate);
            for (var i = 0; i < count && first + i < mix.Length; i++)
            {
                var t = (double)i / SampleRate;
                var envelope = Math.Min(1.0, t / 0.01) * Math.Exp(-3.5 * t / length);
                mix[first + i] += envelope * (Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t));
            }
        }
        var peak = Math.Max(1e-9, mix.Max(Math.Abs));
        return mix.Select(s => (short)Math.Round(s / peak * 0.6 * short.MaxValue)).ToArray();
    }

    private static byte[] Wav(short[] samples)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.ASCII, leaveOpen: true))
        {
            var dataBytes = samples.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(SampleRate);
            w.Write(SampleRate * 2); // bytes per second
            w.Write((short)2); // bytes per frame
            w.Write((short)16); // bits per sample
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples) w.Write(s);
        }
        return memory.ToArray();
    }
}

namespace Velloria.Engine.Resources;

/// <summary>A sound resource, kept encoded; the audio backend decodes it when it is played.</summary>
public sealed class AudioClip(string name, string format, byte[] encoded)
{
    public string Name { get; } = name;

    /// <summary>The file type, such as ".wav" or ".ogg".</summary>
    public string Format { get; } = format;

    public byte[] Encoded { get; } = encoded;
}

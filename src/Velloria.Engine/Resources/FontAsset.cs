namespace Velloria.Engine.Resources;

/// <summary>A font file (TrueType or OpenType) among the resources.</summary>
public sealed class FontAsset(string name, byte[] data)
{
    public string Name { get; } = name;

    public byte[] Data { get; } = data;
}

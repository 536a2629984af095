namespace Velloria.App.Scenes;

/// <summary>A creature placed in a scene: its index and its turn about the vertical axis.</summary>
public class InitializationMonsterData : InitializationSpriteData
{
    public int index { get; set; }

    public float Rotate { get; set; }
}

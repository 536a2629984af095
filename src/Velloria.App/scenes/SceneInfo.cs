using System;

namespace Velloria.App.Scenes;

/// <summary>What describes a scene: its file, the types of its data and of itself, and its id.</summary>
public class SceneInfo
{
    public string FileName { get; set; } = string.Empty;

    public Type? SceneDataType { get; set; }

    public Type? SceneType { get; set; }

    public int ID { get; set; }
}

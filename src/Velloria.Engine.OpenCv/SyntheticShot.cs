namespace Velloria.Engine.OpenCv;

/// <summary>How a <see cref="SyntheticCamera"/> picture is spoilt, as real pictures are.</summary>
public readonly record struct SyntheticShot
{
    /// <summary>Which of the camera's backgrounds the card lies on.</summary>
    public int Background { get; init; }

    /// <summary>Spread of the sensor noise added to every channel, in grey levels.</summary>
    public double Noise { get; init; }

    /// <summary>Spread of the blur (focus or movement), in pixels; 0 for none.</summary>
    public double Blur { get; init; }

    /// <summary>Brightness factor of the light (1: as printed).</summary>
    public double Gain { get; init; }

    /// <summary>Brightness added, in grey levels.</summary>
    public double Bias { get; init; }

    /// <summary>The share of the card covered by something (a thumb, a cup); 0 for none.</summary>
    public double Occlusion { get; init; }

    /// <summary>Seeds the noise.</summary>
    public int Seed { get; init; }

    /// <summary>Seeds the cover's place and colour (the same seed keeps a cover still over a run of pictures).</summary>
    public int CoverSeed { get; init; }

    /// <summary>A clean picture: no noise, blur or cover, light as printed.</summary>
    public static SyntheticShot Clean => new() { Gain = 1 };
}

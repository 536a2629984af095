namespace Velloria.Engine.OpenCv.Tests;

/// <summary>Files of the repository the tests use: the shipped card picture and the recorded sequence.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string CardPicture => Path.Combine(Root, "assets", "Resources", "AR", "Target.png");

    /// <summary>The recorded sequence of the card, made by the synthetic camera, with its true poses.</summary>
    public static string RecordedFrames => Path.Combine(Root, "tests", "scripts", "ar-card-frames");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }
}

namespace Velloria.Engine.Platform;

/// <summary>The device's unique identifier: made once per installation and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string persistentDataPath)
    {
        var path = Path.Combine(persistentDataPath, FileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "N", out _)) return text;
        }
        var id = Guid.NewGuid().ToString("N");
        AtomicFileWriter.WriteNow(path, System.Text.Encoding.ASCII.GetBytes(id));
        return id;
    }
}

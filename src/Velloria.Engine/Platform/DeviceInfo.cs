using System.Runtime.InteropServices;

namespace Velloria.Engine.Platform;

/// <summary>
/// What the engine knows of the machine it runs on. The machine's own parts are read at start; the
/// graphics fields are filled in by the drawing backend (a run without a window keeps the null device).
/// </summary>
public sealed class DeviceInfo
{
    public string DeviceModel { get; set; } = "Unknown";

    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    public string ProcessorType { get; set; } = RuntimeInformation.ProcessArchitecture + ", " + Environment.ProcessorCount + " cores";

    /// <summary>Memory of the machine in megabytes.</summary>
    public long SystemMemorySize { get; set; } = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public string GraphicsDeviceName { get; set; } = "Null Device";

    public string GraphicsDeviceVendor { get; set; } = "None";

    public int GraphicsDeviceID { get; set; }

    public int GraphicsDeviceVendorID { get; set; }

    /// <summary>The shader model as a number (30 for 3.0), 0 without graphics.</summary>
    public int GraphicsShaderLevel { get; set; }

    public bool SupportsImageEffects { get; set; }

    /// <summary>The facts of this machine that can be read without a window.</summary>
    public static DeviceInfo ForThisMachine()
    {
        var info = new DeviceInfo();
        info.DeviceModel = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? Environment.MachineName;
        var cpu = ReadCpuModel();
        if (cpu is not null) info.ProcessorType = cpu;
        return info;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path);
            var line = reader.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? ReadCpuModel()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                var colon = line.IndexOf(':');
                return colon < 0 ? null : line[(colon + 1)..].Trim();
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

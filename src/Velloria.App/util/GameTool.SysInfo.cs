/*
 * Builds a plain-text report of the device from the running engine context, as labelled lines in a
 * fixed order.
 */
using System.Globalization;
using System.Text;
using Velloria.Engine.Hosting;

namespace Velloria.App.Util;

public static partial class GameTool
{
    /// <summary>The device in text: model, identifier, system, processor, memory and graphics, a line each.</summary>
    public static string SysInfo()
    {
        var context = EngineContext.Running;
        var d = context.Device;
        var text = new StringBuilder();
        text.Append("Model: ").Append(d.DeviceModel).Append('\n');
        // The identifier comes from the context itself, not from its device object like the other
        // values.
        text.Append("MEID: ").Append(context.DeviceUniqueIdentifier).Append('\n');
        text.Append("Sys: ").Append(d.OperatingSystem).Append('\n');
        text.Append("CPU: ").Append(d.ProcessorType).Append('\n');
        // The invariant culture keeps the number's form independent of the user's regional
        // settings.
        text.Append("Memory: ").Append(d.SystemMemorySize.ToString(CultureInfo.InvariantCulture)).Append(" MB").Append('\n');
        text.Append("GPU: ").Append(d.GraphicsDeviceName).Append(" @ ").Append(d.GraphicsDeviceVendor).Append('\n');
        // Device id first, then vendor id: 12 and 34 give "GPUID: 12-34".
        text.Append("GPUID: ").Append(d.GraphicsDeviceID.ToString(CultureInfo.InvariantCulture)).Append('-')
            .Append(d.GraphicsDeviceVendorID.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("ShaderLv: ").Append(d.GraphicsShaderLevel.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("ImgEffect: ").Append(d.SupportsImageEffects.ToString()).Append('\n');
        // The last line also ends in a newline, so splitting the text at '\n' yields an empty
        // final item.
        return text.ToString();
    }
}

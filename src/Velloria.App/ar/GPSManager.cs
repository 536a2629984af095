using System.Collections;
using System.Globalization;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Location;
using Velloria.Engine.Routines;

namespace Velloria.App.Ar;

/// <summary>
/// Reads the device's position once through the engine's location service and leaves a status or
/// result text in <see cref="Address"/>. A scene that carries the component calls <see cref="GetGPS"/>.
/// </summary>
public sealed class GPSManager : Component
{
    /// <summary>How many one-second waits the service may spend initialising.</summary>
    private const int WaitBudget = 20;

    /// <summary>The latest status or result text.</summary>
    public string Address = "";

    /// <summary>Starts the reading as a routine on this component and returns at once.</summary>
    public void GetGPS()
    {
        StartRoutine(StartGPS());
    }

    private IEnumerator StartGPS()
    {
        var location = EngineContext.Running.Location;
        if (!location.IsEnabledByUser)
        {
            Address = "位置服务不可用";
            yield break;
        }

        Address = "启动位置服务";
        location.Start();
        var maxWait = WaitBudget;
        var status = location.Status;
        while (status == LocationServiceStatus.Initializing && maxWait > 0)
        {
            Address = status + ">>>" + maxWait.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForRealSeconds(1);
            maxWait--;
            status = location.Status;
        }

        if (maxWait < 1)
        {
            // The service is left running: it may still come up for a later reading.
            Address = "服务初始化超时";
            yield break;
        }

        if (status == LocationServiceStatus.Failed)
        {
            Address = "无法确定设备位置";
            yield break;
        }

        var d = location.LastData;
        var c = CultureInfo.InvariantCulture;
        // The separators are the two letters "rn", not line breaks.
        Address = "Location: rn纬度：" + d.Latitude.ToString(c)
            + "rn经度：" + d.Longitude.ToString(c)
            + "rn海拔：" + d.Altitude.ToString(c)
            + "rn水平精度：" + d.HorizontalAccuracy.ToString(c)
            + "rn垂直精度：" + d.VerticalAccuracy.ToString(c)
            + "rn时间戳：" + d.Timestamp.ToString(c);
        location.Stop();
    }
}

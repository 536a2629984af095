using Velloria.Engine.Ar;
using Velloria.Engine.Platform;

namespace Velloria.App.Ar;

/// <summary>
/// The AR settings: which camera the AR view films with (a camera's index, a video file, a folder of
/// pictures, or "none" for the simulated room; the first camera when unset) and the camera's
/// calibrated model, if a calibration was made. The command line can choose another camera for one run (the AR module's CommandLineCamera).
/// </summary>
public static class ARCameraSettings
{
    /// <summary>The setting of the camera, as <see cref="CameraChoice.Parse"/> reads it.</summary>
    public const string CameraKey = "ARCamera";

    /// <summary>The setting of the calibrated camera model, as <see cref="CameraModel.Parse"/> reads it.</summary>
    public const string ModelKey = "ARCameraModel";

    /// <summary>The camera to film with: the command line's for this run, else the setting's, else the first camera.</summary>
    public static CameraChoice Choice(SettingsStore settings, CameraChoice? commandLine = null) =>
        commandLine ?? CameraChoice.Parse(settings.GetString(CameraKey)) ?? CameraChoice.FirstCamera;

    /// <summary>The calibrated model, or null when none was stored (or what is stored cannot be read).</summary>
    public static CameraModel? Calibration(SettingsStore settings) => CameraModel.Parse(settings.GetString(ModelKey));

    /// <summary>Keeps <paramref name="choice"/> as the camera to film with.</summary>
    public static void SetChoice(SettingsStore settings, CameraChoice choice)
    {
        settings.SetString(CameraKey, choice.Format());
        settings.Save();
    }

    /// <summary>Keeps a calibration's model.</summary>
    public static void SetCalibration(SettingsStore settings, CameraModel model)
    {
        settings.SetString(ModelKey, model.Format());
        settings.Save();
    }
}

namespace Kerbside.Engine;

/// <summary>How the on-screen controls steer: buttons, a wheel the pointer turns, or tilt.</summary>
public enum MobileControllerKind { TouchButtons = 0, SteeringWheel = 1, Tilt = 2 }

/// <summary>Global settings of the vehicle package.</summary>
public static class VehicleSettings
{
    /// <summary>True when the on-screen controls drive (phones); on desktop the keyboard and pad drive too.</summary>
    public static bool mobileController;
    public static MobileControllerKind controllerKind = MobileControllerKind.TouchButtons;
    /// <summary>Tilt steering sensitivity, 0..5 (1 is normal).</summary>
    public static float gyroSensitivity = 1f;

    internal static void Reset()
    {
        mobileController = false;
        controllerKind = MobileControllerKind.TouchButtons;
        gyroSensitivity = 1f;
    }
}

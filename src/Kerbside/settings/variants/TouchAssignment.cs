namespace Kerbside.Settings;

/// <summary>Points the touch controls at one side's gas, brake, steer-left and steer-right buttons and its wheel.</summary>
public static class TouchAssignment
{
    public static void Assign(TouchControls? touch, Button[] set, SteeringWheel? wheel)
    {
        if (touch == null || set.Length < 4) return;
        touch.gasButton = set[0];
        touch.brakeButton = set[1];
        touch.steerLeftButton = set[2];
        touch.steerRightButton = set[3];
        touch.steeringWheel = wheel;
    }
}

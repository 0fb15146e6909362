using PedalPeak.Platform.Input;

namespace PedalPeak.Controls;

/// <summary>
/// The sideways tilt a phone would report, on the desktop: the gamepad's left stick when it is pushed, else how
/// far the mouse is from the middle of the window (a full tilt at <see cref="FullTiltShare"/> of the half width).
/// </summary>
public static class DeviceTilt
{
    public const float PadDeadZone = 0.15f;
    public const float FullTiltShare = 0.6f;

    public static float Sideways(InputState input)
    {
        if (input.GamepadConnected)
        {
            float x = input.PadAxisValue(PadAxis.LeftX);
            if (MathF.Abs(x) > PadDeadZone) return x;
        }
        float half = input.ScreenSize.X * 0.5f;
        if (half <= 0) return 0;
        return (input.Pointer.X - half) / (half * FullTiltShare);
    }
}

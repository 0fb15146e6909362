using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>A free camera: every frame it steps by the "Horizontal" and "Vertical" axes along its own right and forward, a metre a frame.</summary>
public sealed class CameraMove : Component
{
    protected override void EveryFrame()
    {
        var step = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        if (step != Vector3.Zero) Transform.Position += Transform.TransformDirection(step);
    }
}

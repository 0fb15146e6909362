/*
 * Follows a pointer press from the screen into the scene. The first test checks PointerRay by
 * itself, comparing the ray with one worked out by hand and projecting a point on it back to the
 * screen. The second builds a scene with two cameras and a trigger box in a PhysicsRig, presses
 * the left button for one frame and reads the count from TapProbe.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Physics;

public class TapTests
{
    /// <summary>
    /// Half of the 60 degree vertical view: the top edge lies about 0.577 up for each unit ahead.
    /// </summary>
    static readonly float Tan30 = MathF.Tan(MathF.PI / 6);

    [Theory]
    [InlineData(640f, 360f, 0f, 0f, 0f)]      // centre: straight ahead
    [InlineData(1280f, 360f, 0f, 1f, 0f)]     // right edge: half the horizontal view to the right
    [InlineData(640f, 0f, 0f, 0f, 1f)]        // top edge: half the vertical view up
    [InlineData(0f, 720f, 0f, -1f, -1f)]      // bottom-left corner
    [InlineData(640f, 360f, 90f, 0f, 0f)]     // camera turned right: ahead is +X
    public void Ray_goes_through_the_pointer(float px, float py, float yawDegrees, float right, float up)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        var (origin, dir) = PointerRay.Through(new Vector2(px, py), new Vector2(1280, 720), new Vector3(1, 2, 3), rotation, 60);

        // The sideways part is widened by the aspect ratio, so the right edge is 0.577 * 1280 /
        // 720, about 1.026, to the side.
        var local = new Vector3(right * Tan30 * 1280 / 720, up * Tan30, 1);
        var expected = Vector3.Transform(Vector3.Normalize(local), rotation);
        Assert.Equal(new Vector3(1, 2, 3), origin);
        Assert.True(Vector3.Distance(expected, dir) < 1e-5f, $"{dir} instead of {expected}");
        // A point on that ray shows where the pointer is.
        var back = PointerRay.ToScreen(origin + dir * 7, new Vector2(1280, 720), origin, rotation, 60);
        Assert.True(back.HasValue && Vector2.Distance(back.Value, new Vector2(px, py)) < 0.01f, $"{back} instead of ({px}, {py})");
        // A point behind the camera has no place on the screen, so the answer is null and not a
        // mirrored position.
        Assert.Null(PointerRay.ToScreen(origin - dir, new Vector2(1280, 720), origin, rotation, 60));
    }

    [Theory]
    [InlineData(640f, 360f, 1)]
    [InlineData(100f, 100f, 0)]
    public void Press_on_a_collider_taps_its_object(float px, float py, int taps)
    {
        TapProbe probe = null!;
        using var rig = new PhysicsRig(s =>
        {
            var low = s.CreateObject("low camera");
            // Were the ray cast from this camera, which faces away from the button, the centre
            // press would miss; a count of 1 shows that the one with the higher Depth is used.
            low.Add(new Camera { Depth = -1 });
            low.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // looks away
            var cam = s.CreateObject("main camera");
            cam.Transform.LocalPosition = new Vector3(0, 1, -10);
            cam.Add(new Camera { Depth = 1, FieldOfView = 60 });
            var target = s.CreateObject("button");
            target.Transform.LocalPosition = new Vector3(0, 1, 0);
            target.Add(new BoxCollider { Size = Vector3.One, IsTrigger = true });
            probe = target.Add(new TapProbe());
        });
        rig.Steps(1);
        rig.Engine.BeginFrame(1f / 60, input =>
        {
            // Scales from 1280 x 720 to the real screen size, so (640, 360) stays the centre at
            // any size.
            input.SetPointer(new Vector2(px, py) * rig.Engine.Ui.ScreenSize / new Vector2(1280, 720));
            input.SetMouseButton(MouseButton.Left, true);
        });
        rig.Engine.EndFrame();
        Assert.Equal(taps, probe.Taps);
    }
}

/*
 * Tests how the menu camera picks a section from its four flags and glides there, or back to its
 * starting place when none is set. Rig gives each section a place to stand and a point to look at,
 * with a different x for each so that a result names its section. Tests set the flags with Show,
 * then call Glide with a chosen time or let frames run.
 */
using System.Numerics;
using PedalPeak.Menu;
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Menu;

public class MenuCameraTests
{
    static (Engine E, CameraMenu Camera) Rig()
    {
        CameraMenu cam = null!;
        var e = TestEngine.Start(s =>
        {
            Transform At(string name, Vector3 p) { var o = s.CreateObject(name); o.Transform.Position = p; return o.Transform; }
            var c = s.CreateObject("camera");
            c.Transform.Position = new Vector3(0, 2, -10);
            cam = c.Add(new CameraMenu
            {
                SinglePos = At("sp", new(10, 2, 0)), SingleBak = At("sb", new(10, 1, 5)),
                MulitplayerPos = At("mp", new(20, 2, 0)), MultiBak = At("mb", new(25, 1, 0)),
                SettingsPos = At("tp", new(30, 2, 0)), SettingBak = At("tb", new(30, 1, -5)),
                ShopPos = At("hp", new(40, 2, 0)), ShopBak = At("hb", new(35, 1, 0)),
                KameraHiz = 5, KameraRot = 5,
            });
        });
        // This frame runs with no flag set, so the camera is still at its starting place when a
        // test receives it.
        e.Step();
        return (e, cam);
    }

    [Theory]
    [InlineData(true, true, true, true, 10f)]    // the first set flag wins
    [InlineData(false, true, true, false, 20f)]
    [InlineData(false, false, true, true, 30f)]
    [InlineData(false, false, false, true, 40f)]
    public void The_first_set_flag_chooses_the_section_and_a_full_step_lands_on_it(bool single, bool multi, bool settings, bool shop, float x)
    {
        var (_, cam) = Rig();
        cam.Show(single, multi, settings, shop);
        cam.Glide(1f);   // 5 × 1 s, clamped to a factor of 1: no overshoot
        var (pos, look) = cam.Target();
        Assert.Equal(new Vector3(x, 2, 0), cam.Transform.Position);
        Assert.Equal(pos!.Position, cam.Transform.Position);
        // The camera must face from its place to the look point: for single player (10, 1, 5) −
        // (10, 2, 0) = (0, −1, 5), about (0, −0.196, 0.981) after normalizing.
        var forward = Vector3.Normalize(look!.Position - pos.Position);
        Assert.True(Vector3.Distance(forward, cam.Transform.Forward) < 1e-4f, $"{cam.Transform.Forward} instead of {forward}");
    }

    [Fact]
    public void A_partial_step_closes_its_share_of_the_way_and_all_flags_off_eases_home()
    {
        var (e, cam) = Rig();
        var home = cam.Transform.Position;
        var homeRotation = cam.Transform.Rotation;
        Assert.Equal(home, cam.start);

        cam.Show(true, false, false, false);
        cam.Glide(0.1f);                                  // half the way at 5 per second
        // 5 × 0.1 s gives a factor of 0.5, which puts the camera at (5, 2, −5), midway between (0,
        // 2, −10) and (10, 2, 0).
        Assert.Equal(Vector3.Lerp(home, new Vector3(10, 2, 0), 0.5f), cam.Transform.Position);

        cam.Show(false, false, false, false);
        // Easing closes a share of what remains, about a twelfth per frame at 60 a second, so it
        // takes many frames to come within the tolerance.
        e.Frames(240);
        Assert.True(Vector3.Distance(home, cam.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(homeRotation, cam.Transform.Rotation)) > 0.99999f);
    }
}

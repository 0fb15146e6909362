/*
 * Prints measurements for a person to read and asserts nothing, so a run fails only if something
 * throws. Probe rides one level with scripted keys or the autopilot and writes the bike's state at
 * intervals, with its settings taken from environment variables. Climbs generates each level's
 * course and sums up its hills without running the engine.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Saves;
using PedalPeak.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Ride;

public class ScratchProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        // PROBE_LEVEL picks the level, 1 if unset, and the autopilot rides only when AUTO is
        // exactly 1.
        var list = new SceneList().Add(3, () => new RaceScene(int.Parse(Environment.GetEnvironmentVariable("PROBE_LEVEL") ?? "1"), autopilot: Environment.GetEnvironmentVariable("AUTO") == "1"));
        var e = new Engine(list, PreferenceStore.InMemory(), TestEngine.Machine);
        GameSetup.BindInput(e.Input);
        e.ActivateNow(3);
        var bikeObj = e.FindObject("rigid_bike")!;
        var bike = bikeObj.GetComponent<ZerbikTest>()!;
        var body = bikeObj.GetComponent<RigidBody>()!;
        var ride = e.FindObject("gameScenario")!.GetComponent<keyboardControls>()!;
        var p0 = bikeObj.Transform.Position;
        // An environment variable is easier to write on one line, so semicolons stand for line
        // breaks. The default holds W from frame 30 to frame 600, which is 0.5 s to 10 s.
        string script = Environment.GetEnvironmentVariable("PROBE") ?? "30 key-down W\n600 key-up W\n";
        e.UseScript(InputScript.Parse(script.Replace(";", "\n")));
        int frames = int.Parse(Environment.GetEnvironmentVariable("PROBE_FRAMES") ?? "1200");
        for (int i = 1; i <= frames; i++)
        {
            e.Step(1f / 60);
            // Adds spin about the bike's forward axis, a sideways knock, once at frame KICK. The
            // default of -1 matches no frame, since i starts at 1.
            if (i == int.Parse(Environment.GetEnvironmentVariable("KICK") ?? "-1")) body.AngularVelocity += bikeObj.Transform.Forward * float.Parse(Environment.GetEnvironmentVariable("KICKW") ?? "5");
            // The default of 30 prints a line each half second; the value must not be zero, as it
            // is a divisor.
            if (i % int.Parse(Environment.GetEnvironmentVariable("PROBE_EVERY") ?? "30") == 0)
            {
                var t = bikeObj.Transform;
                o.WriteLine($"{i / 60f,6:F1}s pos {t.Position.X,7:F2} {t.Position.Y,6:F2} {t.Position.Z,7:F2} eul {t.EulerAngles.X,6:F1} {t.EulerAngles.Y,6:F1} {t.EulerAngles.Z,6:F1} v {body.Velocity.Length() * 3.6f,5:F1}km/h sp {ZerbikTest.bikeSpeed,5:F1} st {ride.Stamia:F2} air {bike.isFrontWheelInAir} cr {bike.crashed} fr {bike.coll_frontWheel!.IsGrounded} rr {bike.coll_rearWheel!.IsGrounded} rpm {bike.coll_rearWheel.Rpm:F0} tq {bike.coll_rearWheel.MotorTorque} fb {bike.coll_frontWheel.BrakeTorque:E1} h {bike.Hub!.Horizontal:F2} V {bike.Hub!.Vertical:F1} W {e.Input.IsDown(Key.W)} al {e.FindObject("gameScenario")!.GetComponent<Autopilot>()?.Along:F0} lean {bikeObj.GetComponent<BikeBalance>()!.TargetLean:F1}");
            }
        }
        // Without the autopilot there is no such component, and this summary is left out.
        var ap = e.FindObject("gameScenario")!.GetComponent<Autopilot>(); if (ap != null) o.WriteLine($"along {ap.Along:F1} finished {ap.FinishedAt:F2} crashes {ap.Crashes} timer {ride.Timer:F2}");
        o.WriteLine($"moved {(bikeObj.Transform.Position - p0).Length():F1} m");
    }
}
public class ScratchCourse(ITestOutputHelper o)
{
    [Fact]
    public void Climbs()
    {
        foreach (var lv in PedalPeak.Content.LevelTable.All)
        {
            var d = PedalPeak.Content.CourseGenerator.Generate(lv);
            var r = d.Road;
            float up = 0, down = 0, maxg = 0; float longest = 0, cur = 0;
            for (int i = 1; i < r.SampleCount; i++)
            {
                float dy = r.Sample(i).Y - r.Sample(i - 1).Y;
                // A step up adds to the current climb, and a level or falling step ends it.
                // Heights 0, 1, 3, 2 with a spacing of 2 give up 3, down 1 and a longest climb of
                // 4.
                if (dy > 0) { up += dy; cur += r.Spacing; } else { down -= dy; longest = MathF.Max(longest, cur); cur = 0; }
                // The grade is rise over spacing, so a rise of 0.5 over 5 is 0.1.
                maxg = MathF.Max(maxg, dy / r.Spacing);
            }
            o.WriteLine($"L{lv.Number} len {r.Length:F0} up {up:F0} down {down:F0} maxgrade {maxg:F3} longest climb {longest:F0} m start {d.StartDistance} finish {d.FinishDistance}");
        }
    }
}

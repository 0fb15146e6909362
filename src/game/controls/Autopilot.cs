using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Controls;

/// <summary>
/// A built-in rider for demos and tests. It looks where a player looks, down the road ahead, and works the
/// same controls: it holds W to pedal and S to brake, steers with A and D (or the stick's axis, or the mouse
/// in the tilt scheme) toward a point ahead on the road, taps the drink button when the rider is exhausted
/// and presses R after a fall. It runs before the ride keys, so they see its keys in the same frame.
/// </summary>
public sealed class Autopilot : Component
{
    public ZerbikTest? Bike;
    public keyboardControls? Ride;
    public RoadSpline? Road;
    public UiButton? Drink;

    /// <summary>Distance along the road of the finish line; past it the bot coasts to a stop.</summary>
    public float FinishDistance = float.MaxValue;

    /// <summary>Speed the bot keeps on open road, km/h, and the band around it.</summary>
    public float CruiseKmh = 30f, Band = 3f;

    /// <summary>Lateral pull a bend may ask of the tyres before the bot slows for it, m/s².</summary>
    public float CornerGrip = 3.5f;

    /// <summary>Look-ahead: this many metres plus this many seconds of travel.</summary>
    public float LookBase = 3.5f, LookSeconds = 0.7f;

    /// <summary>Stamina the bot keeps for the climbs, seconds of pedalling.</summary>
    public float Reserve = 1.5f;

    /// <summary>After running out of stamina the bot rests until it has this much again.</summary>
    public float ResumeStamina = 3f;

    /// <summary>Below this speed (km/h) on a grade steeper than this, a resting bot holds the hand brake.</summary>
    public float HoldBelowKmh = 4f, HoldOnGrade = 0.02f;

    /// <summary>Steering dead band in the buttons scheme.</summary>
    public float SteerTolerance = 0.06f;

    public const float Wheelbase = BikeFactory.FrontAxleZ - BikeFactory.RearAxleZ;
    const float Deg = 180f / MathF.PI;
    const float RestartAfter = 2f;
    const float CoastAfterHandBrake = 0.1f;

    RigidBody? _body;
    float _along;
    bool _tracking;
    bool _pedalling, _resting;
    float _brakeReleasedFor = float.MaxValue;
    RideActions? _actions;

    /// <summary>The bot presses the keys the player's bindings put on each action.</summary>
    Key Bound(Func<RideActions, InputAction> pick) => RideActions.FirstKey(pick(_actions ??= RideActions.Of(Input)));
    float _crashedFor;

    /// <summary>Distance along the road the bot has reached.</summary>
    public float Along => _along;

    /// <summary>Race clock when the bike first crossed the finish line, or −1.</summary>
    public float FinishedAt { get; private set; } = -1;

    /// <summary>Falls on the way.</summary>
    public int Crashes { get; private set; }

    protected override void EveryFrame()
    {
        var bike = Bike; var ride = Ride; var road = Road; var hub = bike?.Hub;
        if (bike == null || ride == null || road == null || hub == null) return;
        var t = bike.Transform;
        var pos = t.Position;
        _along = _tracking ? road.ClosestDistance(pos, _along, 25f) : road.ClosestDistance(pos);
        _tracking = true;

        if (bike.crashed)
        {
            if (_crashedFor == 0) Crashes++;
            _crashedFor += Clock.Delta;
            Release();
            Input.SetKey(Bound(r => r.Checkpoint), _crashedFor > RestartAfter);
            if (_crashedFor > RestartAfter) { _crashedFor = 0; _tracking = false; }
            return;
        }
        _crashedFor = 0;
        Input.SetKey(Bound(r => r.Checkpoint), false);

        float speed = SpeedHelper.Kmh(Vector3.Dot(Velocity(bike), t.Forward));
        float ms = speed / 3.6f;
        if (FinishedAt < 0 && _along >= FinishDistance) FinishedAt = ride.Timer;
        bool done = _along >= FinishDistance;

        Steer(bike, ride, hub, road, pos, t.Forward, ms);

        float target = done ? 0 : MathF.Min(CruiseKmh, CornerSpeed(road, ms) * 3.6f);
        if (ride.Stamia <= 0)
        {
            if (Prefs.GetInt(PrefKeys.Drinks) > 0) Drink?.Click();
            else _resting = true;
        }
        if (_resting && ride.Stamia >= ResumeStamina) _resting = false;
        bool canPedal = !_resting && (ride.Stamia > Reserve || speed < target * 0.5f);
        bool wasPedalling = _pedalling;
        if (_pedalling) _pedalling = canPedal && speed < target + Band * 0.5f;
        else _pedalling = canPedal && speed < target - Band;
        // A held pedal the rider's exhaustion cut off only drives again once pressed anew.
        if (wasPedalling && _pedalling && hub.Vertical <= 0) _pedalling = false;
        // The hand brake leaves the rear brake on until the bike has coasted a moment: pedal after that.
        if (_brakeReleasedFor < CoastAfterHandBrake) _pedalling = false;
        Input.SetKey(Bound(r => r.Pedal), _pedalling);
        Input.SetKey(Bound(r => r.Brake), !_pedalling && !done && speed > target + Band);
        // Resting on a climb, or past the finish, the hand brake holds the bike where it is.
        bool climbing = road.GradeAt(_along) > HoldOnGrade;
        bool hold = done || (!_pedalling && climbing && speed < HoldBelowKmh && !canPedal);
        Input.SetKey(Bound(r => r.HandBrake), hold);
        _brakeReleasedFor = hold ? 0 : _brakeReleasedFor + Clock.Delta;
    }

    Vector3 Velocity(ZerbikTest bike) => (_body ??= bike.GetComponent<RigidBody>())?.Velocity ?? Vector3.Zero;

    /// <summary>Pure pursuit: the steer angle whose arc runs through the point ahead, as a share of the bike's limit.</summary>
    void Steer(ZerbikTest bike, keyboardControls ride, controlHub hub, RoadSpline road, Vector3 pos, Vector3 forward, float speed)
    {
        float look = LookBase + LookSeconds * speed;
        var aim = road.PositionAt(_along + look) - pos;
        var flatFwd = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var flatAim = new Vector3(aim.X, 0, aim.Z);
        float dist = flatAim.Length();
        if (dist < 1e-3f) return;
        flatAim /= dist;
        float sin = flatFwd.X * flatAim.Z - flatFwd.Z * flatAim.X;   // positive: the aim lies to the left
        float cos = Vector3.Dot(flatFwd, flatAim);
        float alpha = MathF.Atan2(-sin, cos);                          // positive: turn right
        float steerDeg = MathF.Atan(2 * Wheelbase * MathF.Sin(alpha) / dist) * Deg;
        float limit = MathF.Max(1f, bike.SteerLimit);
        float want = Math.Clamp(steerDeg / limit, -1f, 1f);

        if (ride.joy)
        {
            Input.SetAxisOverride(Joystick.HorizontalAxis, want);
            return;
        }
        if (ride.Accelo)
        {
            var half = Input.ScreenSize * 0.5f;
            Input.SetPointer(new Vector2(half.X + want * half.X * DeviceTilt.FullTiltShare, half.Y));
            return;
        }
        float now = hub.Horizontal;
        bool right = want > now + SteerTolerance || (want > SteerTolerance && now < want);
        bool left = want < now - SteerTolerance || (want < -SteerTolerance && now > want);
        Input.SetKey(Bound(r => r.SteerRight), right && !left);
        Input.SetKey(Bound(r => r.SteerLeft), left && !right);
    }

    /// <summary>The speed (m/s) at which the bend ahead pulls no more than <see cref="CornerGrip"/>.</summary>
    float CornerSpeed(RoadSpline road, float speed)
    {
        float reach = 10f + 3f * speed;
        float worst = 0;
        for (float d = 5f; d <= reach; d += 5f)
        {
            var h1 = Heading(road, _along + d);
            var h2 = Heading(road, _along + d + 5f);
            float turn = MathF.Abs(Signed(h2 - h1)) / 5f;   // radians per metre: 1 / radius
            worst = MathF.Max(worst, turn);
        }
        return worst < 1e-4f ? float.MaxValue : MathF.Sqrt(CornerGrip / worst);
    }

    static float Heading(RoadSpline road, float d)
    {
        var tan = road.Evaluate(d).Tangent;
        return MathF.Atan2(tan.X, tan.Z);
    }

    static float Signed(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    void Release()
    {
        _pedalling = false;
        Input.SetKey(Bound(r => r.Pedal), false);
        Input.SetKey(Bound(r => r.Brake), false);
        Input.SetKey(Bound(r => r.SteerLeft), false);
        Input.SetKey(Bound(r => r.SteerRight), false);
        Input.SetKey(Bound(r => r.HandBrake), false);
    }

    protected override void BecameDisabled() => Release();
}

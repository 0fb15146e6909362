using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Park;

/// <summary>
/// A second, self-contained bicycle on two wheel colliders, ridden by the named axes "Horizontal" (steer up to
/// 30° either way) and "Vertical" (the same motor torque on both wheels). Every frame it puts the visual wheels
/// on the ground and spins them, turns the handlebars and leans the chassis from how the body turns. It never
/// brakes and knows no crash.
/// </summary>
public sealed class zerbikBike : Component
{
    public const float MaxSteer = 30f;
    public const float VerticalLeanLimit = 10f, HorizontalLeanLimit = 50f;
    public const float VerticalLeanRate = 5f, HorizontalLeanRate = 3f;

    /// <summary>Motor torque of each wheel at full input.</summary>
    public float maxTorque;

    /// <summary>Handlebar turned through its local Euler angles every physics step.</summary>
    public Transform? gidon;

    /// <summary>Centre-of-mass point, a child of the bike.</summary>
    public Transform? centerOfMass;

    /// <summary>Handlebar turned through its world rotation every frame; optional.</summary>
    public Transform? SteeringHandlebar;

    public Transform? FrontWheelTransform;
    public WheelCollider? FrontWheelCollider;
    public Transform? RearWheelTransform;
    public WheelCollider? RearWheelCollider;

    RigidBody? m_rigitbody;

    /// <summary>Spin angles of the visual wheels, degrees, never wrapped.</summary>
    float RotationValue1, RotationValue2;

    /// <summary>The body mesh that leans.</summary>
    public SceneObject? chassis;

    public float chassisVerticalLean = 4;
    public float chassisHorizontalLean = 4;

    float horizontalLean, verticalLean;
    float steer, acceleration, finalAngel;
    int _bikeLayer = GameLayers.Bike;

    public float HorizontalLean => horizontalLean;
    public float VerticalLean => verticalLean;
    public float FrontSpin => RotationValue1;
    public float RearSpin => RotationValue2;

    protected override void BeforeFirstFrame()
    {
        m_rigitbody = GetComponent<RigidBody>();
        _bikeLayer = GameLayers.NameToLayer("Bike");
        if (m_rigitbody != null && centerOfMass != null) m_rigitbody.CenterOfMass = centerOfMass.LocalPosition;
    }

    protected override void EveryPhysicsStep()
    {
        steer = Input.GetAxis("Horizontal");
        acceleration = Input.GetAxis("Vertical");
        finalAngel = steer * MaxSteer;
        if (FrontWheelCollider != null) FrontWheelCollider.SteerAngle = finalAngel;
        if (gidon != null)
        {
            var e = gidon.LocalEulerAngles;
            gidon.LocalEulerAngles = new Vector3(e.X, finalAngel - 90, e.Z);
        }
        if (FrontWheelCollider != null) FrontWheelCollider.MotorTorque = acceleration * maxTorque;
        if (RearWheelCollider != null) RearWheelCollider.MotorTorque = acceleration * maxTorque;
    }

    protected override void EveryFrame()
    {
        UpdateMeshes();
        WheelAlign();
        Lean();
    }

    void UpdateMeshes()
    {
        Place(FrontWheelCollider, FrontWheelTransform);
        Place(RearWheelCollider, RearWheelTransform);
    }

    static void Place(WheelCollider? collider, Transform? visual)
    {
        if (collider == null || visual == null) return;
        collider.GetWorldPose(out var position, out var rotation);
        visual.SetPositionAndRotation(position, rotation);
    }

    void WheelAlign()
    {
        float dt = Clock.Delta;
        Align(FrontWheelCollider, FrontWheelTransform, ref RotationValue1, dt);
        Align(RearWheelCollider, RearWheelTransform, ref RotationValue2, dt);
        if (SteeringHandlebar != null && FrontWheelCollider != null)
        {
            var ct = FrontWheelCollider.Transform;
            var r = ct.Rotation.Z;
            SteeringHandlebar.Rotation = ct.Rotation * Rotations.FromEuler(0, FrontWheelCollider.SteerAngle - 90, r);
        }
    }

    void Align(WheelCollider? collider, Transform? visual, ref float spin, float dt)
    {
        if (collider == null || visual == null) return;
        var ct = collider.Transform;
        float s = Transform.LocalScale.Y;
        var origin = ct.TransformPoint(collider.Center);
        var up = ct.Up;
        if (Scene.Physics is PhysicsWorld world
            && world.Raycast(origin, -up, (collider.SuspensionDistance + collider.Radius) * s, out var hit))
        {
            // On the bike's own colliders the pose the collider gave stays.
            if (hit.Collider.Object.Layer != _bikeLayer) visual.Position = hit.Point + up * collider.Radius * s;
        }
        else visual.Position = origin - up * collider.SuspensionDistance * s;

        spin = NextSpin(spin, collider.Rpm, dt);
        var r = ct.Rotation.Z;
        visual.Rotation = ct.Rotation * Rotations.FromEuler(spin, collider.SteerAngle, r);
    }

    /// <summary>The turned angle in degrees: rpm × 360 / 60 per second, added without wrapping.</summary>
    public static float NextSpin(float spin, float rpm, float dt) => spin + rpm * 6f * dt;

    void Lean()
    {
        if (m_rigitbody == null) return;
        float dt = Clock.Delta;
        var rotation = Transform.Rotation;
        var w = Vector3.Transform(m_rigitbody.AngularVelocity, Quaternion.Inverse(rotation));
        float forward = Vector3.Dot(m_rigitbody.Velocity, Transform.Forward);
        (verticalLean, horizontalLean) = NextLean(verticalLean, horizontalLean, w, forward, chassisVerticalLean, chassisHorizontalLean, dt);

        if (chassis != null)
        {
            var ct = chassis.Transform;
            float q = ct.LocalRotation.Y;
            float omega = m_rigitbody.AngularVelocity.Z;
            ct.LocalEulerAngles = new Vector3(verticalLean, q + 90 + omega, horizontalLean);
        }
        if (centerOfMass != null) m_rigitbody.CenterOfMass = centerOfMass.LocalPosition * Transform.LocalScale;
    }

    /// <summary>
    /// One frame of the two lean angles: fore and aft toward the pitch rate, sideways toward the yaw rate (its sign
    /// flipped while rolling forward), each eased at its own rate and held within its bounds.
    /// </summary>
    public static (float Vertical, float Horizontal) NextLean(float vertical, float horizontal, Vector3 localAngularVelocity,
        float forwardSpeed, float verticalGain, float horizontalGain, float dt)
    {
        vertical = Math.Clamp(Numbers.Lerp(vertical, localAngularVelocity.X * verticalGain, dt * VerticalLeanRate), -VerticalLeanLimit, VerticalLeanLimit);
        float k = forwardSpeed > 0 ? -1 : 1;
        horizontal = Math.Clamp(Numbers.Lerp(horizontal, horizontalGain * k * localAngularVelocity.Y, dt * HorizontalLeanRate), -HorizontalLeanLimit, HorizontalLeanLimit);
        return (vertical, horizontal);
    }
}

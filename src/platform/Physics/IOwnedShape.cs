namespace PedalPeak.Platform.Physics;

/// <summary>A shape in the physics world that knows which collider made it (for triggers, rays and contacts).</summary>
internal interface IOwnedShape
{
    Collider Collider { get; }
}

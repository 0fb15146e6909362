using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Pairs of bodies that pass through each other: limbs joined at a joint, a rider thrown off through his own bike.
/// Ignored pairs raise no contacts and no trigger events either.
/// </summary>
public static class CollisionRules
{
    /// <summary>Lets two bodies pass through each other (or collide again). Each ignore needs its own undo.</summary>
    public static void Ignore(RigidBody a, RigidBody b, bool ignore = true)
    {
        if (a == b) return;
        if (ignore) PairFilter.Of(PhysicsWorld.Of(a.Scene)).Add(a, b);
        else if (a.Scene.Physics is PhysicsWorld w && w.Jitter.BroadPhaseFilter is PairFilter f) f.Remove(a, b);
    }

    public static bool IsIgnored(RigidBody a, RigidBody b) =>
        a.Scene.Physics is PhysicsWorld w && w.Jitter.BroadPhaseFilter is PairFilter f && f.Contains(a, b);
}

/// <summary>The world's broad-phase filter: drops ignored body pairs, hands every other pair to the filter it replaced.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    readonly IBroadPhaseFilter? _next;
    readonly Dictionary<(RigidBody, RigidBody), int> _pairs = new();

    PairFilter(IBroadPhaseFilter? next) => _next = next;

    public static PairFilter Of(PhysicsWorld world)
    {
        if (world.Jitter.BroadPhaseFilter is PairFilter f) return f;
        f = new PairFilter(world.Jitter.BroadPhaseFilter);
        world.Jitter.BroadPhaseFilter = f;
        return f;
    }

    public void Add(RigidBody a, RigidBody b)
    {
        _pairs[(a, b)] = _pairs.GetValueOrDefault((a, b)) + 1;
        _pairs[(b, a)] = _pairs.GetValueOrDefault((b, a)) + 1;
    }

    public void Remove(RigidBody a, RigidBody b)
    {
        Drop((a, b));
        Drop((b, a));
    }

    void Drop((RigidBody, RigidBody) key)
    {
        if (!_pairs.TryGetValue(key, out var n)) return;
        if (n <= 1) _pairs.Remove(key); else _pairs[key] = n - 1;
    }

    public bool Contains(RigidBody a, RigidBody b) => _pairs.ContainsKey((a, b));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_pairs.Count > 0 && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody?.Tag is RigidBody ra && sb.RigidBody?.Tag is RigidBody rb && _pairs.ContainsKey((ra, rb)))
            return false;
        return _next?.Filter(proxyA, proxyB) ?? true;
    }
}

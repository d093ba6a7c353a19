using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Septet.Engine.Physics;

/// <summary>
/// A broad-phase pair with a trigger in it where neither body is dynamic: the physics library makes no
/// contact for such pairs, so the engine tests them itself each step.
/// </summary>
internal struct TriggerCandidate
{
    public long Key;
    public Fixture FixtureA;
    public int ChildA;
    public int ProxyA;
    public Fixture FixtureB;
    public int ChildB;
    public int ProxyB;
    public bool Touching;

    // Each fixture's shape as the distance test reads it, built once per pair: the library's own overlap test
    // builds both on every call, two lists per pair per step.
    public DistanceProxy ShapeA;
    public DistanceProxy ShapeB;

    // The bodies' placements at the last exact test and its answer: a pair whose bodies stand still keeps it.
    public bool Tested;
    public bool Overlap;
    public Transform TestedA;
    public Transform TestedB;
}

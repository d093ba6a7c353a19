/*
 * Answers point, circle and ray queries against the simulation world. Each query first brings the
 * world up to date, puts its inputs into the _q and _ray fields, and lets the library call back
 * for every candidate. The callbacks filter with Accepts, and the overlap ones test the exact
 * shape and pass hits to Report. Because inputs and results live in shared fields, only one query
 * can run at a time, and every BeginQuery needs its EndQuery to let go of the references.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Septet.Engine.Physics;

/// <summary>
/// Point, circle and ray queries. The broad phase gives candidates (its boxes are fattened); each is then
/// tested exactly. Triggers are found like any collider.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// The three delegates are made once in the constructor, so a query allocates none.
    /// </summary>
    private readonly BroadPhaseQueryCallback _pointQuery;
    private readonly BroadPhaseQueryCallback _circleQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private readonly CircleShape _probe = new(1f, 0f);
    private AVector2 _qPoint;
    private uint _qMask;
    private bool _qWantAll;
    private Collider2D? _qFirst;
    private List<Collider2D>? _qResults;
    private ATransform _qProbeXf;
    private Collider2D? _rayHit;
    private float _rayFraction;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;

    public Collider2D? OverlapPoint(Vector2 point, int mask)
    {
        BeginQuery(point, mask, null);
        // The small margin only gives the box some area; TestPoint still decides with the exact
        // point.
        var box = new AABB(_qPoint - new AVector2(1e-4f), _qPoint + new AVector2(1e-4f));
        _world.ContactManager.BroadPhase.Query(_pointQuery, ref box);
        return EndQuery();
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int mask)
    {
        // The list may already hold entries, so the result is the growth and not the list's
        // length.
        var before = results.Count;
        BeginQuery(point, mask, results);
        var box = new AABB(_qPoint - new AVector2(1e-4f), _qPoint + new AVector2(1e-4f));
        _world.ContactManager.BroadPhase.Query(_pointQuery, ref box);
        EndQuery();
        return results.Count - before;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int mask)
    {
        BeginCircle(center, radius, mask, null, out var box);
        _world.ContactManager.BroadPhase.Query(_circleQuery, ref box);
        return EndQuery();
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int mask)
    {
        var before = results.Count;
        BeginCircle(center, radius, mask, results, out var box);
        _world.ContactManager.BroadPhase.Query(_circleQuery, ref box);
        EndQuery();
        return results.Count - before;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }
        else
        {
            FlushPending();
        }

        var len = direction.Length();
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones.
        if (len < 1e-9f || !(distance > 0f))
        {
            return default;
        }

        var dir = direction / len;
        // Direction (3, 4) with distance 20 becomes (0.6, 0.8) and ends 12 right and 16 up of the
        // origin. An infinite distance is cut to UnlimitedRayLength.
        var length = float.IsFinite(distance) ? MathF.Min(distance, UnlimitedRayLength) : UnlimitedRayLength;
        var end = origin + (dir * length);
        _qMask = (uint)mask;
        _rayHit = null;
        _rayFraction = float.MaxValue;
        _world.RayCast(_rayQuery, origin.ToAether(), end.ToAether());
        var hit = _rayHit;
        _rayHit = null;
        if (hit == null)
        {
            return default;
        }

        // The fraction refers to the cut length: 0.25 of a ray of 20 is 5, and 0.01 of an
        // unlimited ray is 100.
        var d = _rayFraction * length;
        return new RaycastHit2D(hit, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), d, _rayFraction);
    }

    private void BeginQuery(Vector2 point, int mask, List<Collider2D>? results)
    {
        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }
        else
        {
            // Without transform syncing, changed shapes must still be built, or the query would
            // miss new colliders.
            FlushPending();
        }

        _qPoint = point.ToAether();
        _qMask = (uint)mask;
        _qFirst = null;
        _qResults = results;
        _qWantAll = results != null;
    }

    private void BeginCircle(Vector2 center, float radius, int mask, List<Collider2D>? results, out AABB box)
    {
        BeginQuery(center, mask, results);
        // A negative radius counts as zero, and the probe keeps a tiny radius so that it stays a
        // real circle.
        var r = MathF.Max(radius, 0f);
        _probe.Radius = MathF.Max(r, 1e-5f);
        _qProbeXf = new ATransform(_qPoint, 0f);
        box = new AABB(_qPoint - new AVector2(r), _qPoint + new AVector2(r));
    }

    private Collider2D? EndQuery()
    {
        var found = _qFirst;
        _qFirst = null;
        _qResults = null;
        return found;
    }

    /// <summary>
    /// Layer 6 passes mask 64, since 64 &gt;&gt; 6 leaves bit 0 set. The mask is unsigned so that
    /// layer 31 shifts down cleanly. Colliders destroyed but not yet removed are skipped.
    /// </summary>
    private bool Accepts(Fixture f, out Collider2D collider)
    {
        if (f.Tag is Collider2D c && !c.IsDestroyed && ((_qMask >> c.SceneObject.Layer) & 1u) != 0)
        {
            collider = c;
            return true;
        }

        collider = null!;
        return false;
    }

    // Returns false to stop the query once a single answer is known.
    private bool Report(Collider2D c)
    {
        if (!_qWantAll)
        {
            _qFirst = c;
            return false;
        }

        // The callback runs once per proxy, so a collider with several shapes can come up
        // repeatedly; it is listed once. Colliders already in the caller's list are not added
        // again.
        if (!_qResults!.Contains(c))
        {
            _qResults.Add(c);
        }

        return true;
    }

    private bool PointQueryCallback(int proxyId)
    {
        var proxy = _world.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var c))
        {
            return true;
        }

        f.Body.GetTransform(out var xf);
        // True means go on: a miss continues, and a hit leaves the choice to Report.
        return !f.Shape.TestPoint(ref xf, ref _qPoint) || Report(c);
    }

    private bool CircleQueryCallback(int proxyId)
    {
        var proxy = _world.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var c))
        {
            return true;
        }

        f.Body.GetTransform(out var xf);
        // Tests only the child shape this proxy stands for; other children arrive through proxies
        // of their own.
        return !Collision.TestOverlap(_probe, 0, f.Shape, proxy.ChildIndex, ref _qProbeXf, ref xf) || Report(c);
    }

    private float RayCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 tells the library to ignore this fixture and go on with the ray at its present
        // length.
        if (!Accepts(fixture, out var c))
        {
            return -1f;
        }

        // Hits come in no particular order: keep the nearest and clip the ray to it.
        if (fraction < _rayFraction)
        {
            _rayFraction = fraction;
            _rayHit = c;
            _rayPoint = point;
            _rayNormal = normal;
        }

        return fraction;
    }
}

/*
 * Runs the physics of one game loop and keeps engine transforms and simulated bodies in agreement.
 * Registration and setting changes only mark colliders dirty; FlushPending builds their fixtures
 * later, before a step or query. Step pushes moved transforms, simulates, writes moved bodies back
 * to their transforms, and then tests trigger candidates and delivers events. The Synced values on
 * bodies and colliders record what both sides last agreed on, so each pass can tell a user's move
 * from a simulated one. Changed and Poke must follow whatever affects triggers or may wake a body,
 * or the shortcuts would skip needed work.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Septet.Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Septet.Engine.Physics;

/// <summary>
/// The physics of one game loop: the simulation world, the registered bodies and colliders, layer filters,
/// contact bookkeeping and queries. One per loop; objects kept across scene loads are not physics objects,
/// so the world simply loses the bodies of a scene as its objects are destroyed.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>
    /// One layer per bit of the 32-bit masks.
    /// </summary>
    public const int LayerCount = 32;

    // Long enough for any level; unlimited rays are cut here.
    public const float UnlimitedRayLength = 10_000f;

    private static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly World _world;
    /// <summary>
    /// A listed rigidbody has a body: Register sets it before adding, and Unregister clears it and
    /// removes the entry. The loops over this list rely on that.
    /// </summary>
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Colliders waiting for Rebuild. ShapeDirty goes with an entry here and stops MarkDirty from
    /// adding it twice.
    /// </summary>
    private readonly List<Collider2D> _dirty = [];
    private readonly List<Rigidbody2D> _movedByStep = [];
    /// <summary>
    /// Symmetric: bit b of entry a equals bit a of entry b, because SetLayerCollision writes both.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[LayerCount];
    /// <summary>
    /// Holds PairKey values of collider ids, as _pairs does, whereas _candidateKeys holds pairs of
    /// broad phase proxy ids.
    /// </summary>
    private readonly HashSet<long> _ignored = [];
    private readonly Dictionary<long, ContactPair> _pairs = [];
    private readonly List<TriggerCandidate> _candidates = [];
    private readonly HashSet<long> _candidateKeys = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<Shape> _shapes = [];
    private readonly Collision2D _collision = new();
    /// <summary>
    /// Incremented before use, so ids start at 1 and 0 means a collider has none yet.
    /// </summary>
    private int _nextId;
    private bool _dispatching;

    // Counts changes that can alter a trigger candidate's answer (placements, fixtures, filters, enabled or
    // body type); the candidate pass is skipped while it stands where the last pass left it.
    private int _revision;
    /// <summary>
    /// Differs from the starting revision of 0, so the first candidate pass is not skipped.
    /// </summary>
    private int _evaluatedRevision = -1;

    // What the loop's change counters stood at when the transforms were last pushed: equal means nothing moved,
    // was switched on or off or destroyed since, and the whole pass can be skipped.
    private GameLoop? _loop;

    // After the last step every simulated body slept and nothing has woken one since: the library's step moves
    // nothing, so the passes before and after it can be left out. Anything that may wake a body pokes.
    private bool _quiet;
    private int _syncedTransformChanges = -1;
    private int _syncedDrawList = -1;

    public PhysicsWorld()
    {
        _world = new World(DefaultGravity.ToAether());
        // All bits set: every layer collides with every other until told otherwise.
        Array.Fill(_layerMasks, uint.MaxValue);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = OnContactFilter;
        _world.ContactManager.OnBroadphaseCollision += OnBroadphasePair;
        _pointQuery = PointQueryCallback;
        _circleQuery = CircleQueryCallback;
        _rayQuery = RayCallback;
    }

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Push moved transforms into the world before each query (otherwise only before steps).</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    internal World AetherWorld => _world;

    /// <summary>The bodies the last step moved (cleared when the next step begins).</summary>
    internal List<Rigidbody2D> MovedByLastStep => _movedByStep;

    /// <summary>
    /// Creates the world on first use and stores it as a loop service, so later calls find the same
    /// one and the frame systems are added only once.
    /// </summary>
    public static PhysicsWorld For(GameLoop loop)
    {
        var world = loop.GetService<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld { _loop = loop };
            loop.SetService(world);
            loop.AddSystem(FrameStage.FixedStep, world);
            loop.AddSystem(FrameStage.BeforeRender, new DrawInterpolation(loop, world));
        }

        return world;
    }

    public static PhysicsWorld Current =>
        For(GameLoop.Current ?? throw new InvalidOperationException("No game loop is running."));

    public void Run(float deltaTime) => Step(deltaTime);

    /// <summary>Something may have woken a body: the next step runs its passes over the bodies again.</summary>
    internal void Poke() => _quiet = false;

    /// <summary>Something a trigger candidate reads has changed: the next step tests the candidates again.</summary>
    internal void Changed()
    {
        _revision++;

        // Filters, fixtures and enabled bodies changing can end contacts, which wakes the bodies they held.
        _quiet = false;
    }

    /// <summary>One fixed step: push transforms, simulate, pull dynamic bodies, then deliver contact callbacks.</summary>
    public void Step(float dt)
    {
        SyncTransforms();
        // Cleared on both paths below, so after a short step the list is empty.
        _movedByStep.Clear();

        // Joints can wake bodies behind the engine's back: with any in the world, the short path also needs every
        // body still asleep right now (a sleeping island is not solved, joints and all).
        if (_quiet && (_world.JointList.Count == 0 || AllAsleep()))
        {
            _world.Step(dt);
            EvaluateTriggerCandidates();
            Dispatch();
            return;
        }

        // The order matters. Move velocities must be set before the library's step and taken back
        // after it; transforms are pulled after FinishMoves so that they get the exact landing
        // place; callbacks come last and see the finished step.
        ApplyForcesAndMoves(dt);
        _world.Step(dt);
        FinishMoves();
        PullTransforms();
        EvaluateTriggerCandidates();
        Dispatch();
    }

    /// <summary>
    /// Disabled and static bodies do not count, as neither is simulated into motion.
    /// </summary>
    private bool AllAsleep()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            if (body.Enabled && body.Awake && body.BodyType != BodyType.Static)
            {
                return false;
            }
        }

        return true;
    }

    // ---- registration ----

    public void Register(Collider2D c)
    {
        // An id is given once and kept when the collider registers again, so pairs set to be
        // ignored stay valid.
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        if (!c.Listed)
        {
            c.Listed = true;
            _colliders.Add(c);
        }

        // Only marks the collider; the fixtures appear at the next FlushPending.
        MarkDirty(c);
    }

    public void Unregister(Collider2D c)
    {
        RemoveFixtures(c, keepOwnBody: false);
        if (c.Listed)
        {
            // The collider may still wait in _dirty. With Listed off, Rebuild only removes its
            // fixtures and builds nothing.
            c.Listed = false;
            _colliders.Remove(c);
        }
    }

    public void MarkDirty(Collider2D c)
    {
        if (!c.ShapeDirty)
        {
            c.ShapeDirty = true;
            _dirty.Add(c);
        }
    }

    public void Register(Rigidbody2D rb)
    {
        Poke();
        // A rigidbody that already has a body only has its enabled state refreshed below.
        if (rb.Body == null)
        {
            var t = rb.Transform;
            var p = t.Position;
            var pos = new Vector2(p.X, p.Y);
            var angle = AetherMath.PlanarAngle(t.Rotation);
            var body = _world.CreateBody(pos.ToAether(), angle, Rigidbody2D.ToAether(rb.BodyType));
            rb.ApplySettings(body);
            body.Tag = rb;
            rb.Body = body;
            // Recording the starting placement as synced keeps the first push and pull from taking
            // it for a move.
            rb.SyncedPosition = pos;
            rb.SyncedAngle = angle;
            rb.SyncedRotation = t.Rotation;
            rb.SyncedBodyPosition = pos;
            rb.SyncedBodyAngle = angle;
            _bodies.Add(rb);
            // Colliders below may sit on static bodies of their own or on a rigidbody further up,
            // so they are rebuilt to find this one. FindRigidbody skips rigidbodies without a
            // body, so rb.Body must be set by now.
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>())
            {
                MarkDirty(c);
            }
        }

        UpdateEnabled(rb);
    }

    public void UpdateEnabled(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        var on = rb.Simulated && rb.IsActiveAndEnabled;
        if (body.Enabled == on)
        {
            return;
        }

        // PushBody skips disabled bodies, so the transform may have moved unseen. The forced push
        // places the body before it joins the simulation.
        if (on)
        {
            PushBody(rb, force: true);
        }

        body.Enabled = on;
        Poke();
        Changed();
    }

    public void Unregister(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        // Detaches the colliders while the body still exists, so their exits can be queued. The
        // rebuild runs after rb.Body is cleared and finds a rigidbody further up or falls back to
        // a static body.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached == rb)
            {
                RemoveFixtures(c, keepOwnBody: false);
                MarkDirty(c);
            }
        }

        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        _movedByStep.Remove(rb);
        Changed();
    }

    /// <summary>
    /// Puts the layer and its mask on the existing fixtures, which needs no rebuild.
    /// </summary>
    public void Refilter(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            ApplyFilter(f, c.SceneObject.Layer);
        }
    }

    // ---- layers ----

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        // For layers 3 and 5 this touches bit 5 of entry 3 and bit 3 of entry 5. Equal layers
        // touch the same bit twice, which does no harm.
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }

        // Fixtures carry a copy of their layer's mask, so those on the two layers need the new
        // one; the other masks did not change.
        foreach (var c in _colliders)
        {
            var layer = c.SceneObject.Layer;
            if (layer == a || layer == b)
            {
                Refilter(c);
            }
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    public uint GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        // Ids are given here if needed, so a pair can be set to be ignored before either collider
        // is registered.
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a.Id, b.Id);
        var changed = ignore ? _ignored.Add(key) : _ignored.Remove(key);
        if (changed)
        {
            Changed();

            // Flags the pair's contacts for re-filtering and lets the broad phase pair them again.
            foreach (var f in a.Fixtures)
            {
                // The value has to change for the library to react, hence there and back. It ends
                // at 0, where the category masks decide. The fixtures of a are enough, as each
                // contact of the pair includes one of them.
                f.CollisionGroup = 1;
                f.CollisionGroup = 0;
            }
        }
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        a.Id != 0 && b.Id != 0 && _ignored.Contains(PairKey(a.Id, b.Id));

    private void EnsureId(Collider2D c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }
    }

    private static void CheckLayer(int layer)
    {
        // The unsigned cast makes negative layers huge, so one comparison covers both ends: -1
        // becomes 4294967295.
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    /// <summary>
    /// Layer 6 gives category 64, and CollidesWith takes the whole mask of that layer. Changed
    /// comes along because trigger candidates read both values.
    /// </summary>
    private void ApplyFilter(Fixture f, int layer)
    {
        Changed();
        f.CollisionCategories = (Category)(int)(1u << layer);
        f.CollidesWith = (Category)(int)_layerMasks[layer];
    }

    /// <summary>
    /// True lets the pair collide. The count test spares building a key per pair while nothing is
    /// ignored.
    /// </summary>
    private bool OnContactFilter(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || _ignored.Count == 0 || !_ignored.Contains(PairKey(ca.Id, cb.Id));

    /// <summary>
    /// Trigger candidates bypass the library's filter, so the masks are checked here, and both
    /// sides must accept each other.
    /// </summary>
    private bool PassesFilter(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0 && OnContactFilter(a, b);

    /// <summary>
    /// The smaller id goes into the high half, so the order of arguments does not matter: (3, 7)
    /// and (7, 3) both give 12884901895.
    /// </summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- building fixtures ----

    /// <summary>Builds colliders whose shape, body or settings changed.</summary>
    public void FlushPending()
    {
        if (_dirty.Count == 0)
        {
            return;
        }

        // The count is read again on each turn, so a collider marked during a rebuild is built in
        // this same pass. ShapeDirty is cleared before Rebuild, or such a mark would be lost.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c.ShapeDirty)
            {
                c.ShapeDirty = false;
                Rebuild(c);
            }
        }

        _dirty.Clear();
    }

    /// <summary>
    /// Brings a collider's fixtures up to date for a caller that needs them now. It builds all
    /// waiting colliders, not only this one.
    /// </summary>
    public void FlushFor(Collider2D c)
    {
        if (c.ShapeDirty)
        {
            if (AutoSyncTransforms)
            {
                SyncTransforms();
            }
            else
            {
                FlushPending();
            }
        }
    }

    private void Rebuild(Collider2D c)
    {
        Poke();
        Changed();
        // A collider that is off or unregistered only loses its fixtures.
        if (!c.IsLive || !c.Listed)
        {
            RemoveFixtures(c, keepOwnBody: false);
            return;
        }

        var rb = FindRigidbody(c);
        // Its own static body is kept for reuse only while no rigidbody takes the collider over.
        RemoveFixtures(c, keepOwnBody: rb == null);
        var t = c.Transform;
        Body body;
        Vector2 bodyPos;
        float bodyAngle;
        if (rb != null)
        {
            body = rb.Body!;
            // Placement comes from the body, not the rigidbody's transform, because the shapes are
            // expressed in the body's frame.
            bodyPos = body.Position.ToNumerics();
            bodyAngle = body.Rotation;
        }
        else
        {
            var p = t.Position;
            bodyPos = new Vector2(p.X, p.Y);
            bodyAngle = AetherMath.PlanarAngle(t.Rotation);
            if (c.Body == null)
            {
                c.Body = _world.CreateBody(bodyPos.ToAether(), bodyAngle, BodyType.Static);
                c.OwnsBody = true;
            }
            else
            {
                c.Body.SetTransform(bodyPos.ToAether(), bodyAngle);
            }

            c.SyncedPosition = bodyPos;
            c.SyncedAngle = bodyAngle;
            body = c.Body;
        }

        // Goes from local to world, subtracts the body's position and turns back by its angle.
        // With the body at (2, 0) turned by 90°, world point (2, 1) becomes (0, 1) and then (1,
        // 0).
        var toBody = ToBodyMatrix(t, bodyPos, bodyAngle);
        var scale = t.LossyScale;
        _shapes.Clear();
        c.BuildShapes(toBody, scale, _shapes);
        var layer = c.SceneObject.Layer;
        foreach (var shape in _shapes)
        {
            var f = body.CreateFixture(shape);
            // The tag is the way back from a fixture to its collider; contacts, filters and
            // queries ignore fixtures without it.
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            ApplyFilter(f, layer);
            c.Fixtures.Add(f);
        }

        _shapes.Clear();
        c.Body = body;
        c.Attached = rb;

        // A body of its own follows its collider; a shared one sweeps unless one of its colliders says not.
        if (rb == null)
        {
            body.IgnoreCCD = c.Discrete;
        }
        else if (c.Discrete)
        {
            body.IgnoreCCD = true;
        }

        // No longer matches the transform's version, so the next full sync looks at this collider
        // again.
        c.SyncedVersion = -1;
        // Scale and matrix as built are what CheckShapeKey later compares with to decide on a
        // rebuild.
        c.BuiltScale = scale;
        c.BuiltToBody = toBody;
        body.Awake = true;
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest rigidbody that has a
    /// body. Null means the collider gets a static body of its own.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.Body != null)
            {
                return rb;
            }
        }

        return null;
    }

    private void RemoveFixtures(Collider2D c, bool keepOwnBody)
    {
        Changed();
        var fixtures = c.Fixtures;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            // The fixture or its body may already have left this world, and then there is nothing
            // to remove.
            if (f.Body != null && f.Body.World == _world)
            {
                f.Body.Remove(f);
            }
        }

        fixtures.Clear();
        // Three cases: an own body is destroyed, or kept if the caller wants to reuse it; a shared
        // body belongs to its rigidbody, so only the reference is dropped.
        if (c.OwnsBody && !keepOwnBody && c.Body != null)
        {
            if (c.Body.World == _world)
            {
                _world.Remove(c.Body);
            }

            c.Body = null;
            c.OwnsBody = false;
        }
        else if (!c.OwnsBody)
        {
            c.Body = null;
        }

        // Cleared last: removing fixtures can queue exit events, and AddEvent reads Attached for
        // them.
        c.Attached = null;
    }

    /// <summary>Maps collider-local points into the frame of a body at (pos, angle).</summary>
    private static Matrix4x4 ToBodyMatrix(Transform t, Vector2 bodyPos, float bodyAngle) =>
        t.LocalToWorld * Matrix4x4.CreateTranslation(-bodyPos.X, -bodyPos.Y, 0f) * Matrix4x4.CreateRotationZ(-bodyAngle);

    // ---- transform sync ----

    /// <summary>Pushes moved transforms of bodies and static colliders into the world and rebuilds changed shapes.</summary>
    public void SyncTransforms()
    {
        // Without a loop there are no counters to compare, so the full pass always runs.
        if (_loop != null)
        {
            var moved = _loop.TransformChanges;
            var listed = _loop.DrawListVersion;
            if (_dirty.Count == 0 && moved == _syncedTransformChanges && listed == _syncedDrawList)
            {
                return;
            }

            _syncedTransformChanges = moved;
            _syncedDrawList = listed;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsDestroyed)
            {
                // Destroyed this frame, removed at its end: leave the simulation now.
                if (rb.Body!.Enabled)
                {
                    rb.Body.Enabled = false;
                    Changed();
                }

                continue;
            }

            PushBody(rb, force: false);
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed)
            {
                // Fixtures of a destroyed collider go at once. The test keeps later passes from
                // calling Changed again for one that is already empty.
                if (c.Fixtures.Count > 0 || c.Body != null)
                {
                    RemoveFixtures(c, keepOwnBody: false);
                }

                continue;
            }

            var ct = c.Transform;
            if (ct.Version == c.SyncedVersion)
            {
                continue;
            }

            // A collider with its own static body moves that body along; one on a rigidbody was
            // handled by PushBody above.
            if (c.OwnsBody && c.Body != null)
            {
                var t = ct;
                var p = t.Position;
                var pos = new Vector2(p.X, p.Y);
                var angle = AetherMath.PlanarAngle(t.Rotation);
                if (pos != c.SyncedPosition || angle != c.SyncedAngle)
                {
                    c.SyncedPosition = pos;
                    c.SyncedAngle = angle;
                    c.Body.SetTransform(pos.ToAether(), angle);
                    // Moving a static body does not wake the bodies resting on it, which would
                    // then hang in the air.
                    WakeTouching(c.Body);
                    Changed();
                }
            }

            if (!c.ShapeDirty && (c.Body != null || c.Fixtures.Count > 0))
            {
                CheckShapeKey(c);
            }

            // A collider still waiting for its shape is looked at again after the rebuild.
            c.SyncedVersion = c.ShapeDirty ? -1 : ct.Version;
        }

        // Comes after the pushes, because Rebuild measures shapes against the bodies' new
        // placements.
        FlushPending();
    }

    private void PushBody(Rigidbody2D rb, bool force)
    {
        var body = rb.Body!;
        if (!force && !body.Enabled)
        {
            return;
        }

        var t = rb.Transform;
        // An unchanged version means the transform was not touched, so nothing needs to be read
        // from it.
        if (!force && t.Version == rb.SyncedVersion)
        {
            return;
        }

        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        var rotation = t.Rotation;
        rb.SyncedVersion = t.Version;

        // Comparing the rotation itself spares an arctangent per body per step in the common case.
        if (!force && pos == rb.SyncedPosition && rotation == rb.SyncedRotation)
        {
            return;
        }

        // A body wound to 7.0 rad shows as about 0.717 in its transform. If only the position
        // changed, the angle equals SyncedAngle and the body gets its 7.0 back instead of jumping
        // by a full turn.
        var angle = rotation == rb.SyncedRotation ? rb.SyncedAngle : AetherMath.PlanarAngle(rotation);
        rb.SyncedRotation = rotation;

        // The angle is the body's own (which may have wound past ±π) unless the transform really turned.
        var bodyAngle = angle == rb.SyncedAngle ? rb.SyncedBodyAngle : angle;
        rb.SyncedPosition = pos;
        rb.SyncedAngle = angle;
        // The body's side is recorded too, or the next PullTransforms would take this push for
        // simulated motion.
        rb.SyncedBodyPosition = pos;
        rb.SyncedBodyAngle = bodyAngle;
        body.SetTransform(pos.ToAether(), bodyAngle);
        body.Awake = true;
        WakeTouching(body);
        Changed();
    }

    /// <summary>
    /// Wakes all bodies that share a contact with this one, so they respond to its new place. Poke
    /// takes the next step off the short path.
    /// </summary>
    private void WakeTouching(Body body)
    {
        Poke();
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            edge.Other.Awake = true;
        }
    }

    private void CheckShapeKey(Collider2D c)
    {
        var t = c.Transform;
        var rb = c.Attached;
        // With an own body, or on the rigidbody's own object, the body follows position and
        // rotation, so only a change of scale alters the shape.
        if (rb == null || rb.SceneObject == c.SceneObject)
        {
            if (!Near(t.LossyScale, c.BuiltScale))
            {
                MarkDirty(c);
            }

            return;
        }

        // The rigidbody has lost its body; the rebuild looks for another.
        if (rb.Body == null)
        {
            MarkDirty(c);
            return;
        }

        // A collider on a child object is built into the body's frame, so moving, turning or
        // scaling it relative to the body calls for a rebuild. Moving both together leaves the
        // matrix the same.
        var m = ToBodyMatrix(t, rb.Body.Position.ToNumerics(), rb.Body.Rotation);
        if (!Near(m, c.BuiltToBody))
        {
            MarkDirty(c);
        }
    }

    /// <summary>
    /// The limit is squared: it corresponds to a distance of 1e-5.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Compares only the terms that map local x, y and the offset into the plane. The tolerance
    /// absorbs rounding, which would otherwise cause rebuilds as bodies move.
    /// </summary>
    private static bool Near(in Matrix4x4 a, in Matrix4x4 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f &&
        MathF.Abs(a.M21 - b.M21) < 1e-4f && MathF.Abs(a.M22 - b.M22) < 1e-4f &&
        MathF.Abs(a.M41 - b.M41) < 1e-4f && MathF.Abs(a.M42 - b.M42) < 1e-4f;

    private void ApplyForcesAndMoves(float dt)
    {
        var g = _world.Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!body.Enabled)
            {
                // A disabled body drops its forces and moves, so they do not fire when it is
                // enabled again.
                rb.PendingForce = Vector2.Zero;
                rb.ClearMoves();
                continue;
            }

            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.PendingForce != Vector2.Zero)
                {
                    body.ApplyForce(rb.PendingForce.ToAether());
                    rb.PendingForce = Vector2.Zero;
                }

                var scale = rb.GravityScale;
                // Scales 1 and 0 add no force here. For mass 2 and scale 3, gravity (0, -9.81)
                // gives (0, -58.86). A sleeping body is left out because applying a force would
                // wake it.
                if (scale != 1f && scale != 0f && body.Awake)
                {
                    body.ApplyForce(g * (body.Mass * scale));
                }
            }

            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                rb.MoveActive = true;
                // Saved for FinishMoves, since the velocity set below serves only this one step.
                rb.SavedVelocity = body.LinearVelocity.ToNumerics();
                rb.SavedAngularVelocity = body.AngularVelocity;
                rb.SavedIgnoreGravity = body.IgnoreGravity;
                var inv = 1f / dt;
                // The velocity that covers the way in one step: 0.1 units in 0.02 seconds is 5
                // units per second. The part not asked for, position or angle, is held at zero
                // velocity.
                body.LinearVelocity = rb.HasMovePosition ? (rb.MoveTarget - body.Position.ToNumerics()).ToAether() * inv : AVector2.Zero;
                body.AngularVelocity = rb.HasMoveRotation ? (rb.MoveTargetAngle - body.Rotation) * inv : 0f;
                // Gravity would pull the body off its target, and a sleeping body would not move
                // at all.
                body.IgnoreGravity = true;
                body.Awake = true;
            }
        }
    }

    private void FinishMoves()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MoveActive)
            {
                continue;
            }

            var body = rb.Body!;
            rb.MoveActive = false;
            Changed();
            // Only kinematic bodies are set on the target; a dynamic one stays where collisions
            // left it.
            if (body.BodyType == BodyType.Kinematic)
            {
                // Integration leaves rounding error; a kinematic move lands exactly.
                var pos = rb.HasMovePosition ? rb.MoveTarget.ToAether() : body.Position;
                var angle = rb.HasMoveRotation ? rb.MoveTargetAngle : body.Rotation;
                body.SetTransform(pos, angle);
            }

            // Gives back the velocity from before the move, so the body does not fly on at the
            // speed of the move.
            body.LinearVelocity = rb.SavedVelocity.ToAether();
            body.AngularVelocity = rb.SavedAngularVelocity;
            body.IgnoreGravity = rb.SavedIgnoreGravity;
            // Must come last, since the landing above still reads the targets.
            rb.ClearMoves();
        }
    }

    private void PullTransforms()
    {
        var asleep = true;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!body.Enabled || body.BodyType == BodyType.Static || rb.IsDestroyed)
            {
                continue;
            }

            // Counted before the check for movement, because a body can be awake without having
            // moved, and it must keep the next step off the short path.
            asleep &= !body.Awake;

            var bp = body.Position.ToNumerics();
            var ba = body.Rotation;
            // Compared with the last known body placement, so bodies that stayed in place leave
            // their transforms and versions alone.
            if (bp == rb.SyncedBodyPosition && ba == rb.SyncedBodyAngle)
            {
                continue;
            }

            Changed();
            var t = rb.Transform;
            var turned = ba != rb.SyncedBodyAngle;
            if (t.Parent == null)
            {
                // A root's local placement is its world placement: no matrices to build for the write-back.
                t.LocalPosition = new Vector3(bp, t.LocalPosition.Z);
                if (turned)
                {
                    // Only the step's change of angle is added, about z, which preserves any tilt
                    // or flip. The stored rotation is read back so that PushBody finds it equal.
                    t.LocalRotation = Quaternion.Concatenate(t.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ba - rb.SyncedBodyAngle));
                    rb.SyncedRotation = t.LocalRotation;
                    rb.SyncedAngle = AetherMath.PlanarAngle(rb.SyncedRotation);
                }

                // Read after the writes above; an earlier version would make the next sync take
                // this write for a user's move.
                rb.SyncedVersion = t.Version;
                rb.SyncedPosition = bp;
            }
            else
            {
                var z = t.Position.Z;
                t.Position = new Vector3(bp, z);
                if (turned)
                {
                    // Turn about world z only, so a mirrored (y-flipped) object stays mirrored.
                    t.Rotation = Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ba - rb.SyncedBodyAngle));
                }

                // Passing through the parent can round the position, so the value the transform
                // now reports is stored, not bp. PushBody compares exactly.
                var back = t.Position;
                rb.SyncedVersion = t.Version;
                rb.SyncedPosition = new Vector2(back.X, back.Y);
                if (turned)
                {
                    rb.SyncedRotation = t.Rotation;
                    rb.SyncedAngle = AetherMath.PlanarAngle(rb.SyncedRotation);
                }
            }

            // The old placement is saved before it is overwritten, so both ends of the step's
            // motion stay available.
            rb.PreviousBodyPosition = rb.SyncedBodyPosition;
            rb.PreviousBodyAngle = rb.SyncedBodyAngle;
            rb.SyncedBodyPosition = bp;
            rb.SyncedBodyAngle = ba;
            _movedByStep.Add(rb);
        }

        // Set after the loop because Changed clears _quiet on the way. With no bodies to simulate
        // it becomes true.
        _quiet = asleep;
    }
}

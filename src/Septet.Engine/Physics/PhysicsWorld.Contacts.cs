/*
 * Turns the simulation's fixture contacts into one enter and one exit event per collider pair and
 * hands them to components once the step is over. Two sources feed Begin and End: the library's
 * contact callbacks, and the trigger candidates, which OnBroadphasePair collects and
 * EvaluateTriggerCandidates tests. Both count in _pairs and append to _events, so a pair seen by
 * several fixtures still gives one enter and one exit. Step runs the candidate pass after the
 * simulation and calls Dispatch last, which empties the queue.
 */
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Septet.Engine.Core;

namespace Septet.Engine.Physics;

/// <summary>Contact bookkeeping: fixture contacts are counted per collider pair, events queued and delivered after the step.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every path returns true, which keeps the contact enabled: this method only keeps the books,
    /// and filtering happens in OnContactFilter.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
        {
            return true;
        }

        var trigger = fa.IsSensor || fb.IsSensor;
        // Begin is true only when the pair's count goes from 0 to 1, so the event describes the
        // first fixture contact and later ones leave it alone.
        if (!Begin(a, b, trigger))
        {
            return true;
        }

        // Begin has just appended the event, so it is the last element. The ref points into the
        // list's storage: nothing may add to _events while it is in use.
        ref var e = ref CollectionsMarshal.AsSpan(_events)[^1];
        if (!trigger)
        {
            // Only solid contacts have a manifold worth reading; trigger events keep the default
            // normal and points. With a PointCount of 1, only Point0 holds a contact point.
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            e.Normal = normal.ToNumerics();
            e.PointCount = contact.Manifold.PointCount;
            e.Point0 = points[0].ToNumerics();
            e.Point1 = points[1].ToNumerics();
            // Stored as A minus B; FillCollision turns the sign for the side that sees itself as
            // B.
            e.RelativeVelocity = fa.Body.LinearVelocity.ToNumerics() - fb.Body.LinearVelocity.ToNumerics();
        }

        return true;
    }

    /// <summary>
    /// The library also calls this when a touching fixture is removed or its body disabled, so an
    /// exit can be queued outside a step. It then waits for the next Dispatch.
    /// </summary>
    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            End(a, b);
        }
    }

    /// <summary>Counts one more fixture contact; queues an enter event (returns true) on the first.</summary>
    private bool Begin(Collider2D a, Collider2D b, bool trigger)
    {
        // A missing pair is added with a count of 0. Two fixture contacts take it to 1 (enter
        // queued) and 2 (nothing); their ends take it back to 1 (nothing) and 0 (exit queued).
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(a.Id, b.Id), out _);
        pair.Count++;
        if (pair.Count != 1)
        {
            return false;
        }

        // Fixed at the first contact, so the exit is of the same kind as the enter even if a
        // sensor flag differs by then.
        pair.Trigger = trigger;
        AddEvent(trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, a, b);
        return true;
    }

    private void End(Collider2D a, Collider2D b)
    {
        var key = PairKey(a.Id, b.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        // A pair that never entered has no exit to report.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair))
        {
            return;
        }

        pair.Count--;
        if (pair.Count > 0)
        {
            return;
        }

        // Read before the removal, because the ref points into the entry that Remove frees.
        var trigger = pair.Trigger;
        _pairs.Remove(key);
        AddEvent(trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, a, b);
    }

    /// <summary>
    /// The rigidbody objects are captured now: RemoveFixtures clears Attached right after the
    /// contacts end, and the exit must still reach the body's object.
    /// </summary>
    private void AddEvent(ContactEventKind kind, Collider2D a, Collider2D b) => _events.Add(new ContactEvent
    {
        Kind = kind,
        A = a,
        B = b,
        BodyObjectA = a.Attached?.SceneObject,
        BodyObjectB = b.Attached?.SceneObject,
    });

    // Called by the broad phase (inside the step) for every new pair of overlapping fat boxes.
    private void OnBroadphasePair(int proxyIdA, int proxyIdB)
    {
        var broadPhase = _world.ContactManager.BroadPhase;
        var pa = broadPhase.GetProxy(proxyIdA);
        var pb = broadPhase.GetProxy(proxyIdB);
        var fa = pa.Fixture;
        var fb = pb.Fixture;
        if (fa.Body == fb.Body || (!fa.IsSensor && !fb.IsSensor))
        {
            return;
        }

        // With a dynamic body in the pair the library makes a contact itself, which arrives
        // through OnBeginContact. Taking it here too would count it twice.
        if (fa.Body.BodyType == BodyType.Dynamic || fb.Body.BodyType == BodyType.Dynamic)
        {
            return;
        }

        // Built from proxy ids, not collider ids, so each pair of fixture children is its own
        // candidate. The set drops repeats when the broad phase reports the pair again.
        var key = PairKey(proxyIdA, proxyIdB);
        if (!_candidateKeys.Add(key))
        {
            return;
        }

        // Moves the revision on, so that the candidate pass after this step does not skip the new
        // entry.
        Changed();
        _candidates.Add(new TriggerCandidate
        {
            Key = key,
            FixtureA = fa,
            ChildA = pa.ChildIndex,
            ProxyA = proxyIdA,
            FixtureB = fb,
            ChildB = pb.ChildIndex,
            ProxyB = proxyIdB,
            ShapeA = new DistanceProxy(fa.Shape, pa.ChildIndex),
            ShapeB = new DistanceProxy(fb.Shape, pb.ChildIndex),
        });
    }

    /// <summary>Exact overlap tests for trigger pairs the library leaves out (no dynamic body in the pair).</summary>
    private void EvaluateTriggerCandidates()
    {
        // Same inputs give the same answers: nothing to enter, leave or drop.
        if (_revision == _evaluatedRevision)
        {
            return;
        }

        _evaluatedRevision = _revision;
        var broadPhase = _world.ContactManager.BroadPhase;
        // Runs backwards because dropping an entry moves the last one into its slot, and that one
        // has already been tested.
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            ref var c = ref CollectionsMarshal.AsSpan(_candidates)[i];
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            // IsCurrent comes first: it rules out fixtures without a body before the body's type
            // is read.
            var valid = IsCurrent(fa, c.ChildA, c.ProxyA) && IsCurrent(fb, c.ChildB, c.ProxyB)
                && fa.Body.BodyType != BodyType.Dynamic && fb.Body.BodyType != BodyType.Dynamic
                && fa.Body.Enabled && fb.Body.Enabled;
            // Overlapping fat boxes keep the candidate listed even while the exact shapes are
            // apart, so a later touch is still noticed.
            var keep = valid && broadPhase.TestOverlap(c.ProxyA, c.ProxyB);
            var touching = keep && (fa.IsSensor || fb.IsSensor) && PassesFilter(fa, fb) && Overlaps(ref c);
            // A dropped candidate that was touching counts as no longer touching here, so its exit
            // is queued before the entry goes.
            if (touching != c.Touching && fa.Tag is Collider2D a && fb.Tag is Collider2D b)
            {
                if (touching)
                {
                    Begin(a, b, trigger: true);
                }
                else
                {
                    End(a, b);
                }

                c.Touching = touching;
            }

            if (!keep)
            {
                // Frees the key, so the broad phase can bring the same pair back later.
                _candidateKeys.Remove(c.Key);
                var last = _candidates.Count - 1;
                _candidates[i] = _candidates[last];
                _candidates.RemoveAt(last);
            }
        }
    }

    /// <summary>
    /// Proxy ids are reused, so a matching id alone proves nothing: the fixture must still be in
    /// this world and own that proxy at that child index.
    /// </summary>
    private bool IsCurrent(Fixture f, int child, int proxyId) =>
        f.Body != null && f.Body.World == _world && f.ProxyCount > child && f.Proxies[child].ProxyId == proxyId;

    // The library's overlap test (GJK distance within 10 epsilon, radii included) on the pair's stored shapes,
    // run again only when a body of the pair has moved since the last one.
    private static bool Overlaps(ref TriggerCandidate c)
    {
        var input = new DistanceInput { ProxyA = c.ShapeA, ProxyB = c.ShapeB, UseRadii = true };
        c.FixtureA.Body.GetTransform(out input.TransformA);
        c.FixtureB.Body.GetTransform(out input.TransformB);
        if (c.Tested && Same(input.TransformA, c.TestedA) && Same(input.TransformB, c.TestedB))
        {
            return c.Overlap;
        }

        Distance.ComputeDistance(out var output, out _, input);
        c.Tested = true;
        c.TestedA = input.TransformA;
        c.TestedB = input.TransformB;
        c.Overlap = output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        return c.Overlap;
    }

    /// <summary>
    /// Exact comparison without tolerance: the slightest movement runs the distance test again.
    /// </summary>
    private static bool Same(in nkast.Aether.Physics2D.Common.Transform a, in nkast.Aether.Physics2D.Common.Transform b) =>
        a.p.X == b.p.X && a.p.Y == b.p.Y && a.q.R == b.q.R && a.q.i == b.q.i;

    /// <summary>Delivers queued contact events. Callbacks may destroy objects or change colliders safely.</summary>
    private void Dispatch()
    {
        // A callback may run a step itself. The nested call returns here, and the outer loop
        // delivers the events it queued.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Index loop: a callback that disables a collider queues its exits, delivered in this same pass.
            for (var i = 0; i < _events.Count; i++)
            {
                // A copy, not a ref, since callbacks can grow the list and move its storage.
                var e = _events[i];
                Deliver(e, e.A, e.B, e.BodyObjectA, flip: false);
                Deliver(e, e.B, e.A, e.BodyObjectB, flip: true);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// A destroyed collider hears nothing, but the other side is still told. The rigidbody's object
    /// is served as well, unless it is the collider's own object, which would get the event twice.
    /// </summary>
    private void Deliver(in ContactEvent e, Collider2D self, Collider2D other, SceneObject? bodyObject, bool flip)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var obj = self.SceneObject;
        DeliverTo(obj, e, self, other, flip);
        if (bodyObject != null && bodyObject != obj && !bodyObject.IsDestroyed)
        {
            DeliverTo(bodyObject, e, self, other, flip);
        }
    }

    private void DeliverTo(SceneObject obj, in ContactEvent e, Collider2D self, Collider2D other, bool flip)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.IsDestroyed || comp is Collider2D or Rigidbody2D or Core.Transform)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case ContactEventKind.TriggerEnter:
                        comp.OnTriggerEnter2D(other);
                        break;
                    case ContactEventKind.TriggerExit:
                        comp.OnTriggerExit2D(other);
                        break;
                    case ContactEventKind.CollisionEnter:
                        comp.OnCollisionEnter2D(FillCollision(e, self, other, flip));
                        break;
                    // Exit events carry no contact data: only OnBeginContact fills it, and only
                    // for enters.
                    default:
                        comp.OnCollisionExit2D(FillCollision(e, self, other, flip));
                        break;
                }
            }
            catch (Exception ex)
            {
                // One failing callback is logged and the remaining components still get the event.
                Log.Error($"{e.Kind} of {comp} failed: {ex}");
            }
        }
    }

    /// <summary>
    /// Fills the one shared Collision2D, so its contents hold only until the next delivery. With A
    /// moving at (3, 0), B at (1, 0) and a normal of (1, 0) from A to B, A sees velocity (2, 0) and
    /// normal (-1, 0), B sees (-2, 0) and (1, 0).
    /// </summary>
    private Collision2D FillCollision(in ContactEvent e, Collider2D self, Collider2D other, bool flip)
    {
        // Normals point from the other collider toward this one; relative velocity is this minus the other.
        var sign = flip ? 1f : -1f;
        var n = e.Normal * sign;
        _collision.Set(self, other, e.RelativeVelocity * -sign, e.PointCount, new ContactPoint2D(e.Point0, n), new ContactPoint2D(e.Point1, n));
        return _collision;
    }
}

using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Twistoff;

/// <summary>
/// What makes a screw hold: while the screw's collider is on, every piece with a hole under the screw hangs on a
/// hinge through that hole. The collider itself is a trigger, so a screw never pushes a piece that merely
/// lies over it (one that swung there while the screw was moving, say).
/// </summary>
public sealed class ScrewPin : Component
{
    /// <summary>How far a piece's hole may sit from the screw and still be screwed through.</summary>
    public const float HoleTolerance = 0.06f;

    /// <summary>A piece moving faster than this (falling or swinging past) is not caught by a screw arriving.</summary>
    public const float CatchSpeed = 0.3f;

    /// <summary>Wide enough to reach the rim around a hole, as the level's release query does.</summary>
    private const float SearchRadius = 0.2f;

    private static readonly List<Collider2D> Found = [];

    private readonly List<HingeJoint2D> _pins = [];
    private Collider2D? _collider;
    private bool _pinned;

    public int PinCount => _pins.Count;

    /// <summary>True when one of the piece's holes lies on <paramref name="point"/>.</summary>
    public static bool HasHoleAt(HoledPolygonCollider2D piece, Vector2 point)
    {
        var m = piece.Transform.LocalToWorld;
        for (var i = 0; i < piece.HoleCount; i++)
        {
            var h = Vector3.Transform(new Vector3(piece.GetHole(i), 0f), m);
            if (Vector2.Distance(new Vector2(h.X, h.Y), point) <= HoleTolerance)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Start() => _collider = SceneObject.GetComponent<Collider2D>();

    // After the level's update and the tweens, so a screw that starts or ends a move this frame holds or lets go
    // before the next physics step.
    protected override void LateUpdate()
    {
        var on = _collider != null && _collider.IsActiveAndEnabled;
        if (on == _pinned)
        {
            return;
        }

        _pinned = on;
        if (on)
        {
            Pin();
        }
        else
        {
            Unpin();
        }
    }

    protected override void OnDestroy() => Unpin();

    private void Pin()
    {
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        Physics2D.OverlapCircleAll(at, SearchRadius, Found, Layers.PiecesMask);
        foreach (var c in Found)
        {
            if (c is not HoledPolygonCollider2D piece || !HasHoleAt(piece, at))
            {
                continue;
            }

            var body = piece.AttachedRigidbody;
            if (body == null || Moving(body))
            {
                continue;
            }

            var hinge = body.SceneObject.AddComponent<HingeJoint2D>();
            hinge.PinHere(at);
            _pins.Add(hinge);
        }

        Found.Clear();
    }

    private static bool Moving(Rigidbody2D body) =>
        body.BodyType == RigidbodyType2D.Dynamic && (body.Velocity.Length() > CatchSpeed || MathF.Abs(body.AngularVelocity) > CatchSpeed * 100f);

    private void Unpin()
    {
        foreach (var hinge in _pins)
        {
            if (!hinge.IsDestroyed)
            {
                // Off at once, so the piece swings from the next step; the component goes at the frame's end.
                hinge.Enabled = false;
                SceneObject.Destroy(hinge);
            }
        }

        _pins.Clear();
    }
}

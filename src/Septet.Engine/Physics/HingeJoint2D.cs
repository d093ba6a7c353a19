using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Septet.Engine.Core;
using AVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Septet.Engine.Physics;

/// <summary>
/// A pin through the rigidbody on this object: the body turns freely about <see cref="Anchor"/>, which stays on
/// <see cref="ConnectedAnchor"/> (a world point, or a local point of <see cref="ConnectedBody"/>). The pin takes
/// effect at the next physics step and goes with the component when it is disabled or destroyed.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private Rigidbody2D? _connectedBody;
    private Rigidbody2D? _body;
    private RevoluteJoint? _joint;
    private Body? _ground;
    private World? _world;
    private Body? _builtA;
    private Body? _builtB;
    private bool _dirty = true;

    /// <summary>The pin's point in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            _dirty = true;
        }
    }

    /// <summary>Where the pin holds: a world point, or a local point of <see cref="ConnectedBody"/> when it is set.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _dirty = true;
        }
    }

    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _dirty = true;
        }
    }

    /// <summary>The pin is in the simulation now.</summary>
    public bool IsActive => _joint != null && IsLive(_joint);

    /// <summary>Pins the anchor to where it is in the world now (the usual way to screw a body down in place).</summary>
    public void PinHere(Vector2 worldPoint)
    {
        var local = Vector3.Transform(new Vector3(worldPoint, 0f), InverseOr(Transform.LocalToWorld));
        _anchor = new Vector2(local.X, local.Y);
        _connectedAnchor = worldPoint;
        _connectedBody = null;
        _dirty = true;
        Build();
    }

    protected internal override void OnEnable()
    {
        _dirty = true;
        Build();
    }

    // Bodies are created, replaced and removed by the world; the pin follows them before every step.
    protected internal override void FixedUpdate()
    {
        if (_dirty || _joint == null || !IsLive(_joint) || _builtA != _body?.Body || _builtB != (_connectedBody?.Body ?? _ground))
        {
            Build();
        }
    }

    protected internal override void OnDisable() => Remove();

    protected internal override void OnDestroy() => Remove();

    private void Build()
    {
        _body ??= SceneObject.GetComponent<Rigidbody2D>();
        var a = _body?.Body;
        var world = _body?.World?.AetherWorld;
        if (a == null || world == null || world.IsLocked || !IsActiveAndEnabled)
        {
            return;
        }

        _body!.World!.FlushPending();
        Remove();
        var b = _connectedBody?.Body;
        AVector worldB;
        if (_connectedBody != null)
        {
            if (b == null)
            {
                return;
            }

            worldB = b.GetWorldPoint(_connectedAnchor.ToAether());
        }
        else
        {
            worldB = _connectedAnchor.ToAether();
            _ground = world.CreateBody(worldB, 0f, BodyType.Static);
            b = _ground;
        }

        var p = Vector3.Transform(new Vector3(_anchor, 0f), Transform.LocalToWorld);
        var localA = a.GetLocalPoint(new AVector(p.X, p.Y));
        var localB = b.GetLocalPoint(worldB);
        _joint = new RevoluteJoint(a, b, localA, localB, false);
        world.Add(_joint);
        _world = world;
        _builtA = a;
        _builtB = b;
        _dirty = false;
        a.Awake = true;
        _body.World.Changed();
    }

    private void Remove()
    {
        // A body asleep on its pin would otherwise hang in the air once the pin is gone.
        if (_builtA != null && _builtA.World != null)
        {
            _builtA.Awake = true;
        }

        if (_world != null && !_world.IsLocked)
        {
            if (_joint != null && IsLive(_joint) && _world.JointList.Contains(_joint))
            {
                _world.Remove(_joint);
            }

            if (_ground != null && _ground.World == _world)
            {
                _world.Remove(_ground);
            }
        }

        _joint = null;
        _ground = null;
        _builtA = null;
        _builtB = null;
        _dirty = true;
    }

    // Removing a body from the world takes its joints with it.
    private bool IsLive(Joint joint) => _world != null && joint.BodyA.World == _world && joint.BodyB.World == _world;

    private static Matrix4x4 InverseOr(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}

using System.Numerics;
using Septet.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Septet.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics simulation. Dynamic bodies
/// write their pose back to the transform after each step; for the other kinds the transform leads.
/// Angles are in degrees, counter-clockwise.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                Body.Awake = true;
                World?.Poke();
                World?.Changed();
            }
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation and queries until turned on again.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            World?.UpdateEnabled(this);
        }
    }

    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null)
            {
                Body.LinearVelocity = value.ToAether();
                Body.Awake = true;
                World?.Poke();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherMath.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value * AetherMath.DegToRad;
                Body.Awake = true;
                World?.Poke();
            }
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body != null)
            {
                Body.IgnoreGravity = value != 1f;
                Body.Awake = true;
                World?.Poke();
            }
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            if (Body != null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (Body != null)
            {
                Body.AngularDamping = value;
            }
        }
    }

    /// <summary>The sum over the attached colliders of area × density (0 for non-dynamic bodies).</summary>
    public float Mass
    {
        get
        {
            World?.FlushPending();
            return Body?.Mass ?? 0f;
        }
    }

    /// <summary>The body's position in the simulation (the transform follows after a step).</summary>
    public Vector2 Position => Body != null ? Body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => Body != null ? Body.Rotation * AetherMath.RadToDeg : AetherMath.PlanarAngle(Transform.Rotation) * AetherMath.RadToDeg;

    public bool IsAwake => Body?.Awake ?? false;

    /// <summary>
    /// Drawn between its last two steps so motion looks smooth at any frame rate (on by default). Only drawing
    /// changes: the transform, queries and contacts keep the stepped pose.
    /// </summary>
    public bool Interpolate { get; set; } = true;

    internal PhysicsWorld? World { get; private set; }

    internal Body? Body { get; set; }

    internal bool HasMovePosition { get; private set; }

    internal Vector2 MoveTarget { get; private set; }

    internal bool HasMoveRotation { get; private set; }

    internal float MoveTargetAngle { get; private set; }

    internal Vector2 PendingForce { get; set; }

    internal bool MoveActive { get; set; }

    internal Vector2 SavedVelocity { get; set; }

    internal float SavedAngularVelocity { get; set; }

    internal bool SavedIgnoreGravity { get; set; }

    // The transform pose last exchanged with the body, as read back from the transform.
    internal Vector2 SyncedPosition { get; set; }

    internal float SyncedAngle { get; set; }

    internal System.Numerics.Quaternion SyncedRotation { get; set; }

    // The body pose at that exchange.
    internal Vector2 SyncedBodyPosition { get; set; }

    internal float SyncedBodyAngle { get; set; }

    // The transform version at that exchange (-1: compare next time).
    internal int SyncedVersion { get; set; } = -1;

    // The body pose before the last step that moved it.
    internal Vector2 PreviousBodyPosition { get; set; }

    internal float PreviousBodyAngle { get; set; }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, sweeping through contacts.</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMovePosition = true;
        World?.Poke();
    }

    /// <summary>Turns the body to <paramref name="angleDegrees"/> during the next physics step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        MoveTargetAngle = angleDegrees * AetherMath.DegToRad;
        HasMoveRotation = true;
        World?.Poke();
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            // Held until the next step so a force added outside FixedUpdate still acts over one whole step.
            PendingForce += force;
        }

        Body.Awake = true;

        World?.Poke();
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Body.ApplyAngularImpulse(torque);
        }
        else
        {
            Body.ApplyTorque(torque);
        }

        Body.Awake = true;

        World?.Poke();
    }

    public void WakeUp()
    {
        if (Body != null)
        {
            Body.Awake = true;
            World?.Poke();
        }
    }

    public void Sleep()
    {
        if (Body != null)
        {
            Body.Awake = false;
        }
    }

    internal void ClearMoves()
    {
        HasMovePosition = false;
        HasMoveRotation = false;
    }

    internal void ApplySettings(Body body)
    {
        body.BodyType = ToAether(_bodyType);
        body.IgnoreGravity = _gravityScale != 1f;
        body.FixedRotation = _freezeRotation;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * AetherMath.DegToRad;
        body.SleepingAllowed = true;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.For(SceneObject.Loop);
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        // Leaving the scene ends the motion, so an object taken from a pool comes back at rest.
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        PendingForce = Vector2.Zero;
        if (Body != null)
        {
            Body.LinearVelocity = default;
            Body.AngularVelocity = 0f;
        }

        World?.UpdateEnabled(this);
    }

    protected internal override void OnDestroy() => World?.Unregister(this);
}

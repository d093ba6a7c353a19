using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Septet.Engine.Core;

namespace Septet.Engine.Physics;

/// <summary>
/// A 2D shape in the physics world. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// an ancestor; without one it is static. Its geometry follows the lossy scale of its transform.
/// Shape changes take effect at the next physics step or query.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> _fixtures = [];
    private readonly Action<SceneObject> _onLayerChanged;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;
    private bool _discrete;

    protected Collider2D() => _onLayerChanged = _ => World?.Refilter(this);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>
    /// No sweep against this collider's body for fast movers passing through it between steps. The sweep
    /// allocates in the physics library on every step a moving body touches the collider; slow worlds
    /// whose walls and floors are thick against their speeds do without it.
    /// </summary>
    public bool Discrete
    {
        get => _discrete;
        set
        {
            if (_discrete != value)
            {
                _discrete = value;
                MarkShapeDirty();
            }
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Mass per unit area; the body's mass is the sum over its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = value;
            MarkShapeDirty();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            MarkShapeDirty();
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider is part of, or null when it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            World?.FlushFor(this);
            return Attached;
        }
    }

    internal int Id { get; set; }

    internal PhysicsWorld? World { get; private set; }

    internal Rigidbody2D? Attached { get; set; }

    /// <summary>The physics body carrying the fixtures: the attached rigidbody's, or one of its own.</summary>
    internal Body? Body { get; set; }

    internal bool OwnsBody { get; set; }

    internal bool ShapeDirty { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal Matrix4x4 BuiltToBody { get; set; }

    internal List<Fixture> Fixtures => _fixtures;

    // Pose of an own static body as last read from the transform.
    internal Vector2 SyncedPosition { get; set; }

    internal float SyncedAngle { get; set; }

    // The transform version last compared with the world (-1: compare next time).
    internal int SyncedVersion { get; set; } = -1;

    internal bool Listed { get; set; }

    internal bool IsLive => World != null && !IsDestroyed && IsActiveAndEnabled;

    /// <summary>True when the point lies inside this collider (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.FlushFor(this);
        var p = point.ToAether();
        foreach (var f in _fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds this collider's shapes, in the frame of its body, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into);

    protected void MarkShapeDirty() => World?.MarkDirty(this);

    protected internal sealed override void OnEnable()
    {
        World = PhysicsWorld.For(SceneObject.Loop);
        SceneObject.LayerChanged += _onLayerChanged;
        World.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        SceneObject.LayerChanged -= _onLayerChanged;
        World?.Unregister(this);
    }

    protected internal sealed override void OnDestroy()
    {
        SceneObject.LayerChanged -= _onLayerChanged;
        World?.Unregister(this);
    }

    internal static Vector2 ToBody(Vector2 local, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    internal static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
}

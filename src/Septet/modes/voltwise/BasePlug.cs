/*
 * Handles the press, drag and release of a cord-bound plug and turns them into hooks for the
 * devices. OnPress frees the socket and calls ActionDown, OnDragStep moves the body and calls
 * ActionDrag, and OnRelease calls OnCheckPlug, which calls ActionUp only if it finds a socket.
 * Start runs the same check through Init, so a plug placed on a socket is seated without being
 * touched. Subclasses keep their power state in these hooks and answer IsCharge, which the level
 * controllers poll.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;
using EngineInput = Septet.Engine.Input.Input;

namespace Septet.Modes.Voltwise;

/// <summary>A plug on a cord: dragged within the cord's reach and seated in a socket; the base of every device.</summary>
public class BasePlug : Component
{
    [Serialized] protected internal Sprite? _sprNormal;
    [Serialized] protected internal Sprite? _sprPluged;
    [Serialized] protected internal SceneObject? _limitPoint;
    [Serialized] protected internal SceneObject? _iphone;
    protected internal Vector3 offset;
    protected internal Rigidbody2D? _myRigid;
    protected internal SpriteRenderer? _myRender;
    /// <summary>
    /// The cord's reach, measured once in Start as the distance between `_limitPoint` and
    /// `_iphone`.
    /// </summary>
    protected internal float _maxDistance;
    /// <summary>
    /// This class only exposes the flag; subclasses that use it set it in ActionUp and clear it in
    /// ActionDown.
    /// </summary>
    protected internal bool _pluged;

    public bool Pluged => _pluged;

    public float MaxDistance => _maxDistance;

    /// <summary>The socket the plug sits in, or null while it is free or held.</summary>
    public Collider2D? Socket { get; private set; }

    /// <summary>True between press and release.</summary>
    public bool Held { get; private set; }

    protected override void Start()
    {
        // Fetched before Init, because the seating check inside it already swaps the sprite.
        _myRigid = GetComponent<Rigidbody2D>();
        _myRender = GetComponent<SpriteRenderer>();
        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Kinematic;
        }

        _maxDistance = PlanarDistance(_limitPoint, _iphone);
        Init();
        SendMessageUpwards("AddPlug", this);
    }

    /// <summary>
    /// A destroyed plug must give up its seat, or the socket would stay taken.
    /// </summary>
    protected override void OnDestroy() => SocketSeat.Leave(this);

    public virtual void Init() => OnCheckPlug();

    public void OnCheckPlug()
    {
        var socket = SocketSeat.Find(Planar(Transform.Position), this);
        if (socket == null)
        {
            // Without a socket ActionUp is not called, so a plug dropped in the open stays in the
            // state ActionDown left.
            return;
        }

        Transform.Position = socket.Transform.Position;
        Socket = socket;
        SocketSeat.Take(socket, this);
        if (_myRender != null)
        {
            _myRender.Sprite = _sprPluged;
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Pluged);
        ActionUp();
    }

    public virtual void ActionDown()
    {
    }

    public virtual void ActionDrag()
    {
    }

    public virtual void ActionUp()
    {
    }

    /// <summary>
    /// True by default, so a device with no power state of its own never holds up the level.
    /// </summary>
    public virtual bool IsCharge() => true;

    /// <summary>False for the devices fixed in the scene: their press, drag and release do nothing.</summary>
    protected virtual bool Draggable => true;

    protected override void OnPointerDown()
    {
        if (Draggable)
        {
            OnPress();
        }
    }

    protected override void OnPointerDrag()
    {
        if (Draggable)
        {
            OnDragStep();
        }
    }

    protected override void OnPointerUp()
    {
        if (Draggable)
        {
            OnRelease();
        }
    }

    /// <summary>Sends "OnCheckComplete" up to the level: this device has just become powered.</summary>
    protected void ReportPowered() => SendMessageUpwards("OnCheckComplete");

    protected virtual void OnPress()
    {
        var touch = TouchPoint();
        // Remembers where the plug was gripped, so it does not jump to the finger: touched at x 3
        // with the plug at x 2.5, the offset is 0.5, and a touch at x 4 then aims for 3.5.
        offset = touch - Transform.Position;
        Held = true;
        Socket = null;
        SocketSeat.Leave(this);
        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Dynamic;
        }

        if (_myRender != null)
        {
            _myRender.Sprite = _sprNormal;
        }

        ActionDown();
    }

    protected virtual void OnDragStep()
    {
        var touch = TouchPoint();
        var target = new Vector2(touch.X - offset.X, touch.Y - offset.Y);
        // A target at or beyond the reach is skipped, not clamped, so the plug waits at its last
        // position until the pointer comes back in range. ActionDrag runs either way.
        if (_iphone != null && Vector2.Distance(Planar(_iphone.Transform.Position), target) < _maxDistance)
        {
            _myRigid?.MovePosition(target);
        }

        ActionDrag();
    }

    protected virtual void OnRelease()
    {
        Held = false;
        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Kinematic;

            // A kinematic body keeps its velocity: without this a released plug would glide on.
            _myRigid.Velocity = Vector2.Zero;
            _myRigid.AngularVelocity = 0f;
        }

        OnCheckPlug();
    }

    internal static Vector3 TouchPoint()
    {
        var camera = Camera.Main;
        return camera != null ? new Vector3(camera.ScreenToWorld(EngineInput.PointerPosition), 0f) : Vector3.Zero;
    }

    internal static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Compares x and y only. A missing object gives 0, and as a reach that lets no drag through,
    /// since no distance is below 0.
    /// </summary>
    internal static float PlanarDistance(SceneObject? a, SceneObject? b) =>
        a != null && b != null ? Vector2.Distance(Planar(a.Transform.Position), Planar(b.Transform.Position)) : 0f;
}

/*
 * Drives a draggable plug that fills its own battery bar while seated in a socket and drains it
 * otherwise. A press frees the plug and its seat, dragging moves it within a fixed range, and a
 * release asks SocketSeat for a free socket and snaps to it. Update then moves the bar according
 * to the seated state and calls OnCheckDone on the controller when the bar reaches the top. Input
 * is ignored until SetDelegate has supplied a controller that reports ready.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Voltwise;

/// <summary>A self-contained plug with its own battery bar; it reports a full bar to its controller.</summary>
public sealed class PluginCtrl : Component
{
    public const float ChargeRate = 0.5f;

    private static readonly RgbaColor Green = new(0f, 1f, 0f, 1f);
    private static readonly RgbaColor Red = new(1f, 0f, 0f, 1f);

    [Serialized] internal Sprite? _sprNormal;
    [Serialized] internal Sprite? _sprPluged;
    [Serialized] internal SceneObject? _emptyPin;
    [Serialized] internal SceneObject? _fullPin;
    [Serialized] internal SpriteRenderer? _batery;
    [Serialized] internal SceneObject? _limitPoint;
    [Serialized] internal SceneObject? _iphone;
    internal Vector3 offset;
    internal Rigidbody2D? _myRigid;
    internal SpriteRenderer? _myRender;
    internal Transform? _checkPlug;
    internal float _minBatery;
    internal float _maxBatery;
    internal float _maxDistance;
    internal bool _isPluged;
    /// <summary>
    /// Set at either end of the bar, full or empty, to stop Update; a press clears it so the bar
    /// moves again.
    /// </summary>
    internal bool _isFull;
    internal BaseCtr? _baseCtr;

    public bool IsPluged => _isPluged;

    public bool IsFull => _isFull;

    /// <summary>The socket the plug sits in, or null while it is free or held.</summary>
    public Collider2D? Socket { get; private set; }

    public void SetDelegate(BaseCtr ctr) => _baseCtr = ctr;

    public bool IsCharge() => _fullPin is { ActiveInHierarchy: true };

    protected override void Start()
    {
        _myRigid = GetComponent<Rigidbody2D>();
        _myRender = GetComponent<SpriteRenderer>();
        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Kinematic;
        }

        // The first child marks the tip tested against sockets; a plug without children uses its
        // own position.
        _checkPlug = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _minBatery = 0f;
        _maxBatery = 0.6f;
        // The drag range is measured once here, so moving the limit point later does not change
        // it.
        _maxDistance = BasePlug.PlanarDistance(_limitPoint, _iphone);
    }

    protected override void OnDestroy() => SocketSeat.Leave(this);

    protected override void Update()
    {
        if (_isFull || _batery == null)
        {
            return;
        }

        var size = _batery.DrawSize;
        float h;
        if (_isPluged)
        {
            _batery.Color = Green;
            // Scaling by frame time gives 0.5 units a second, so an empty bar reaches 0.6 after
            // about 1.2 seconds in a socket.
            h = size.Y + (ChargeRate * Time.DeltaTime);
            if (h >= _maxBatery)
            {
                // The flag makes the next Update return early, so one filling is reported once.
                _isFull = true;
                _fullPin?.SetActive(true);
                _baseCtr?.OnCheckDone();
                h = _maxBatery;
            }
        }
        else
        {
            _batery.Color = Red;
            h = size.Y - (ChargeRate * Time.DeltaTime);
            if (h <= _minBatery)
            {
                _isFull = true;
                _emptyPin?.SetActive(true);
                h = _minBatery;
            }
        }

        _batery.DrawSize = new Vector2(size.X, h);
    }

    protected override void OnPointerDown()
    {
        if (!Ready())
        {
            return;
        }

        // Keeping the grab offset stops the plug from jumping its origin to the touch point.
        offset = BasePlug.TouchPoint() - Transform.Position;
        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Dynamic;
        }

        if (_myRender != null)
        {
            _myRender.Sprite = _sprNormal;
        }

        // The seat is given up at the press, so another plug can take the socket while this one is
        // held.
        SocketSeat.Leave(this);
        Socket = null;
        _isPluged = false;
        _isFull = false;
        _fullPin?.SetActive(false);
    }

    protected override void OnPointerDrag()
    {
        if (!Ready())
        {
            return;
        }

        var touch = BasePlug.TouchPoint();
        var target = new Vector2(touch.X - offset.X, touch.Y - offset.Y);
        // A target at or beyond the range is skipped, not clamped to the edge.
        if (_iphone != null && Vector2.Distance(BasePlug.Planar(_iphone.Transform.Position), target) < _maxDistance)
        {
            _myRigid?.MovePosition(target);
        }
    }

    protected override void OnPointerUp()
    {
        if (!Ready())
        {
            return;
        }

        if (_myRigid != null)
        {
            _myRigid.BodyType = RigidbodyType2D.Kinematic;
            _myRigid.Velocity = Vector2.Zero;
            _myRigid.AngularVelocity = 0f;
        }

        var tip = _checkPlug ?? Transform;
        var socket = SocketSeat.Find(BasePlug.Planar(tip.Position), this);
        // With no free socket in reach the plug stays where it was dropped, unseated, and its bar
        // drains.
        if (socket == null)
        {
            return;
        }

        Transform.Position = socket.Transform.Position;
        SocketSeat.Take(socket, this);
        Socket = socket;
        if (_myRender != null)
        {
            _myRender.Sprite = _sprPluged;
        }

        _emptyPin?.SetActive(false);
        _isPluged = true;
        // A bar already at the top counts as full at once, so Update skips it and makes no further
        // report.
        _isFull = _batery != null && _batery.DrawSize.Y >= _maxBatery;
    }

    private bool Ready() => _baseCtr != null && _baseCtr.IsReady();
}

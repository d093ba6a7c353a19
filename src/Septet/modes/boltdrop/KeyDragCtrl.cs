using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// A drag key: follows the pointer along one axis between its limits and counts as pulled near its target.
/// Limits and target are in the coordinates of the key's parent (its level), so a level placed higher or
/// lower than it was laid out still drags the same.
/// </summary>
public sealed class KeyDragCtrl : Component
{
    /// <summary>How close to the target a drag must come.</summary>
    public const float TargetReach = 0.1f;

    public DragDirect MyDirect;

    public float LimitMax;

    public float LimitMin;

    public float Target;

    public Vector3 screenPoint;

    public Vector3 offset;

    private float _beginX;
    private float _beginY;
    private float _base;
    private bool _complete;
    private KeyCtrl? _fakeKey;

    public bool Complete => _complete;

    /// <summary>The world point where the key counts as pulled: the target on its axis, its start across it.</summary>
    public Vector2 TargetPoint => MyDirect == DragDirect.Horizontal
        ? new Vector2(Target + Base(), Transform.Position.Y)
        : new Vector2(Transform.Position.X, Target + Base());

    internal KeyCtrl? FakeKey => _fakeKey;

    protected override void Start()
    {
        var p = Transform.Position;
        _beginX = p.X;
        _beginY = p.Y;
        _base = Base();

        // A bare record standing for this key in the controller's list; it is on no scene object.
        _fakeKey = new KeyCtrl();
        SendMessageUpwards(nameof(BoltdropLevel.AddKeys), _fakeKey);
    }

    protected override void OnPointerDown()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        screenPoint = cam.WorldToScreenPoint(Transform.Position);
        offset = Transform.Position - PointerWorld(cam);
    }

    protected override void OnPointerDrag()
    {
        if (_complete || Camera.Main is not { } cam)
        {
            return;
        }

        var w = PointerWorld(cam);
        float v;
        Vector3 next;
        if (MyDirect == DragDirect.Horizontal)
        {
            v = Clamp(w.X + offset.X - _base);
            next = new Vector3(v + _base, _beginY, w.Z + offset.Z);
        }
        else
        {
            v = Clamp(w.Y + offset.Y - _base);
            next = new Vector3(_beginX, v + _base, w.Z + offset.Z);
        }

        if (MathF.Abs(Target - v) < TargetReach)
        {
            SendMessageUpwards(nameof(BoltdropLevel.RemoveKey), _fakeKey);
            _complete = true;
        }

        Transform.Position = next;
    }

    private Vector3 PointerWorld(Camera cam)
    {
        var s = Input.PointerPosition;
        return cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, screenPoint.Z));
    }

    /// <summary>Where the parent stands along the drag axis; 0 for a key with no parent.</summary>
    private float Base()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return 0f;
        }

        var p = parent.Position;
        return MyDirect == DragDirect.Horizontal ? p.X : p.Y;
    }

    private float Clamp(float value) => value < LimitMin ? LimitMin : value > LimitMax ? LimitMax : value;
}

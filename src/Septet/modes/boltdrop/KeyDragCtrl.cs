using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Modes.Boltdrop;

/// <summary>A drag key: follows the pointer along one axis between its limits and counts as pulled near its target.</summary>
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
    private bool _complete;
    private KeyCtrl? _fakeKey;

    public bool Complete => _complete;

    internal KeyCtrl? FakeKey => _fakeKey;

    protected override void Start()
    {
        var p = Transform.Position;
        _beginX = p.X;
        _beginY = p.Y;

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
            v = Clamp(w.X + offset.X);
            next = new Vector3(v, _beginY, w.Z + offset.Z);
        }
        else
        {
            v = Clamp(w.Y + offset.Y);
            next = new Vector3(_beginX, v, w.Z + offset.Z);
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

    private float Clamp(float value) => value < LimitMin ? LimitMin : value > LimitMax ? LimitMax : value;
}

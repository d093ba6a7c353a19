/*
 * Runs a scripted series of taps on the first board by switching hole colliders on and off. Start
 * collects the child colliders, turns them off and leaves `_btn1` on; after that, a press that
 * lands on a hole moves `_step` on by one and sets both the hand's next position and the holes
 * that answer. The sixth such press hides the hand, turns the collected colliders back on and sets
 * `_complete`, after which Update does nothing.
 */
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Twistoff;

/// <summary>
/// The first level's lesson: a hand points at one hole after another, and only the holes of the current step
/// answer taps, until three moves have been shown and the whole board opens up.
/// </summary>
public sealed class TutorialScrew : Component
{
#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private SceneObject? _handTap;
    [Serialized] private CircleCollider2D? _btn1;
    [Serialized] private CircleCollider2D? _btn2;
    [Serialized] private CircleCollider2D? _btn3;
    [Serialized] private CircleCollider2D? _btn4;
    [Serialized] private CircleCollider2D? _btn5;
#pragma warning restore CS0649, IDE0044

    private readonly List<CircleCollider2D> _listScrew = [];
    private int _step;
    private bool _complete;

    public int Step => _step;

    public bool Complete => _complete;

    public SceneObject? HandTap => _handTap;

    protected override void Start()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var collider = Transform.GetChild(i).SceneObject.GetComponent<CircleCollider2D>();
            if (collider != null)
            {
                _listScrew.Add(collider);
                collider.Enabled = false;
            }
        }

        // Must come after the loop, which would switch this hole off again if it is among the
        // children.
        Enable(_btn1, true);
    }

    protected override void Update()
    {
        if (_complete || !Input.GetMouseButtonDown(0) || Input.PressClaimedByUi)
        {
            return;
        }

        var camera = Camera.Main;
        if (camera == null || Physics2D.OverlapCircle(camera.ScreenToWorld(Input.PointerPosition), ScrewLevel.TapRadius, Layers.HolesMask) == null)
        {
            return;
        }

        // The case is the step being finished, not the one starting: the press made in step 0
        // answers the hand at the first hole, so case 0 prepares the second.
        var s = _step;
        _step = s + 1;
        switch (s)
        {
            case 0:
                PointAt(_btn2);
                Enable(_btn2, true);
                break;
            case 1:
                PointAt(_btn3);
                Enable(_btn3, true);
                break;
            case 2:
                // Nothing to enable: `_btn1` has been on since Start and no earlier step turns it
                // off.
                PointAt(_btn1);
                break;
            case 3:
                PointAt(_btn5);
                Enable(_btn5, true);
                Enable(_btn3, false);
                Enable(_btn2, false);
                break;
            case 4:
                PointAt(_btn4);
                Enable(_btn4, true);
                break;
            default:
                _handTap?.SetActive(false);
                foreach (var collider in _listScrew)
                {
                    collider.Enabled = true;
                }

                _complete = true;
                break;
        }
    }

    private static void Enable(CircleCollider2D? collider, bool on)
    {
        if (collider != null)
        {
            collider.Enabled = on;
        }
    }

    private void PointAt(CircleCollider2D? collider)
    {
        if (_handTap != null && collider != null)
        {
            var p = collider.Transform.Position;
            // Keeps the hand's own depth, so moving it over a hole does not change how it sorts
            // against the board.
            var z = _handTap.Transform.Position.Z;
            _handTap.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, z);
        }
    }
}

/*
 * Turns the frame's pointer state into down, drag, up and up-as-button callbacks on the components
 * of one object. Install adds the router to the input stage, where Run reads InputState, asks
 * Topmost which collider a press hits and passes each event to Send. The collider that took the
 * press stays in _pressed until the release, so drags and the up reach it even after the pointer
 * has left it.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Input;

/// <summary>
/// Routes the primary pointer to colliders, after the interface event system. A press goes to the topmost
/// collider under the pointer (on any layer but ignore-raycast, triggers included) unless a widget claimed it.
/// Topmost: the smallest world z (nearest the camera, which looks toward +z), then the collider created last.
/// </summary>
internal sealed class PointerRouter(GameLoop loop) : IFrameSystem
{
    private readonly List<Collider2D> _hits = [];
    private Collider2D? _pressed;
    private Vector2 _last;

    private enum Kind
    {
        Down,
        Drag,
        Up,
        UpAsButton,
    }

    public static void Install(GameLoop loop) => loop.AddSystem(FrameStage.Input, new PointerRouter(loop));

    public void Run(float deltaTime)
    {
        // Looked up each frame: a host or a test may replace the state after installation.
        var state = loop.GetService<InputState>();
        if (state == null)
        {
            return;
        }

        // A collider destroyed or disabled since the press is forgotten, so it gets neither drags
        // nor an up.
        if (_pressed != null && !_pressed.IsLive)
        {
            _pressed = null;
        }

        var position = state.PointerPosition;
        if (state.PointerPressed)
        {
            // A new press replaces the earlier one even when it hits nothing or a widget claimed
            // it; later drags then have no receiver.
            _pressed = null;
            _last = position;
            if (!state.PressClaimedByUi)
            {
                var target = Topmost(position);
                if (target != null)
                {
                    _pressed = target;
                    Send(target, Kind.Down);
                }
            }
        }
        else if (state.PointerHeld && _pressed != null && position != _last)
        {
            _last = position;
            Send(_pressed, Kind.Drag);
        }

        // Tested apart from the press, so a press and release reported in the same frame send both
        // down and up.
        if (state.PointerReleased && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            Send(pressed, Kind.Up);
            // The up callback may have disabled or destroyed the collider, so it is checked again
            // before the hit test.
            if (pressed.IsLive && Topmost(position) == pressed)
            {
                Send(pressed, Kind.UpAsButton);
            }
        }
    }

    private Collider2D? Topmost(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }

        var world = camera.ScreenToWorld(screen);
        _hits.Clear();
        PhysicsWorld.For(loop).OverlapPointAll(world, _hits, Physics2D.DefaultRaycastLayers);
        Collider2D? best = null;
        var bestZ = 0f;
        foreach (var c in _hits)
        {
            var z = c.Transform.Position.Z;
            // With z 1 and 2 the first wins; at equal z, Id 7 beats Id 5.
            if (best == null || z < bestZ || (z == bestZ && c.Id > best.Id))
            {
                best = c;
                bestZ = z;
            }
        }

        _hits.Clear();
        return best;
    }

    private static void Send(Collider2D collider, Kind kind)
    {
        var components = collider.SceneObject.Components;
        // Count is read again on each pass, because a callback may change the components.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            // Caught per component, so one failing callback does not keep the event from the
            // others.
            try
            {
                switch (kind)
                {
                    case Kind.Down:
                        c.OnPointerDown();
                        break;
                    case Kind.Drag:
                        c.OnPointerDrag();
                        break;
                    case Kind.Up:
                        c.OnPointerUp();
                        break;
                    default:
                        c.OnPointerUpAsButton();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Pointer {kind} of {c} failed: {e}");
            }
        }
    }
}

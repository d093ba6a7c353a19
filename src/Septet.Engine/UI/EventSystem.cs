using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;

namespace Septet.Engine.UI;

/// <summary>
/// Routes the primary pointer to interface objects, first in the input stage (before collider routing). The hit is the
/// topmost raycast-target graphic under the pointer: the last one drawn, over the canvases from the highest sort order
/// down, inside every clip and outside canvas groups that let the pointer through. Events go to the nearest object at or
/// above the hit that handles them: enter/exit along the hit's chain of ancestors (with a mouse), down, up (to the object
/// that got the down, wherever the release is), click (release over the same object), drag (past a threshold, to the
/// nearest drag handler; a drag cancels the click) and the wheel. A press that hits any graphic is claimed for the
/// interface, so colliders do not get it.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Window pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly GameLoop _loop;
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hover = [];
    private readonly List<SceneObject> _newHover = [];
    private SceneObject? _pressObject;
    private SceneObject? _clickObject;
    private SceneObject? _dragObject;
    private Vector2 _lastPosition;
    private bool _dragging;
    private Graphic? _best;

    public EventSystem(GameLoop loop)
    {
        _loop = loop;
    }

    /// <summary>The graphic the pointer was over at this frame's routing.</summary>
    public Graphic? CurrentHit => _data.Hit;

    public static void Install(GameLoop loop)
    {
        var system = new EventSystem(loop);
        loop.SetService(system);
        loop.AddSystem(FrameStage.Input, system);
    }

    public void Run(float deltaTime)
    {
        // Layout follows the window before anything reads positions this frame.
        var registry = CanvasRegistry.For(_loop);
        registry.Refresh();
        var input = _loop.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        var position = input.PointerPosition;
        var pointerActive = input.PointerPresent || input.PointerHeld || input.PointerReleased;
        var hit = pointerActive ? Raycast(registry, position) : null;
        _data.Position = position;
        _data.Delta = position - _lastPosition;
        _data.Hit = hit;
        _data.ScrollDelta = input.WheelDelta;
        _lastPosition = position;

        UpdateHover(hit, input.PointerPresent || input.PointerHeld);

        if (input.PointerPressed)
        {
            Press(input, hit);
        }
        else if (input.PointerHeld)
        {
            Hold();
        }

        if (input.PointerReleased)
        {
            Release(hit);
            input.PointerOverUi = false;
        }

        if (input.WheelDelta != 0f && hit != null)
        {
            Deliver<IScrollHandler>(FindUp<IScrollHandler>(hit.SceneObject), static (h, e) => h.OnScroll(e));
        }
    }

    /// <summary>The topmost raycast-target graphic at a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var registry = CanvasRegistry.For(_loop);
        registry.Refresh();
        return Raycast(registry, screenPoint);
    }

    private Graphic? Raycast(CanvasRegistry registry, Vector2 point)
    {
        var canvases = registry.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            _best = null;
            Visit(canvas.Transform, canvas.WorldToScreen, point);
            if (_best != null)
            {
                return _best;
            }
        }

        return null;
    }

    /// <summary>Walks in drawing order and keeps the last graphic hit, so what is drawn last wins.</summary>
    private void Visit(Transform t, in Matrix4x4 worldToScreen, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { BlocksRaycasts: false } group && group.IsActiveAndEnabled)
            {
                return;
            }
        }

        var m = t.LocalToWorld * worldToScreen;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(m, point))
            {
                _best = g;
            }
            else if (c is RectMask mask && mask.IsActiveAndEnabled && !UiMath.Bounds(m, mask.RectTransform.Rect).Contains(point))
            {
                // Nothing under a clip is hit outside it.
                return;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), worldToScreen, point);
        }
    }

    private void UpdateHover(Graphic? hit, bool tracking)
    {
        _newHover.Clear();
        if (hit != null && tracking)
        {
            for (var t = hit.Transform; t != null; t = t.Parent)
            {
                _newHover.Add(t.SceneObject);
            }
        }

        for (var i = 0; i < _hover.Count; i++)
        {
            if (!_newHover.Contains(_hover[i]))
            {
                Deliver<IPointerExitHandler>(_hover[i], static (h, e) => h.OnPointerExit(e));
            }
        }

        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            if (!_hover.Contains(_newHover[i]))
            {
                Deliver<IPointerEnterHandler>(_newHover[i], static (h, e) => h.OnPointerEnter(e));
            }
        }

        _hover.Clear();
        _hover.AddRange(_newHover);
    }

    private void Press(InputState input, Graphic? hit)
    {
        _pressObject = null;
        _clickObject = null;
        _dragObject = null;
        _dragging = false;
        _data.PressPosition = _data.Position;
        _data.Dragging = false;
        if (hit == null)
        {
            return;
        }

        input.PressClaimedByUi = true;
        input.PointerOverUi = true;
        var obj = hit.SceneObject;
        _clickObject = FindUp<IPointerClickHandler>(obj);
        _pressObject = FindUp<IPointerDownHandler>(obj) ?? _clickObject;
        _dragObject = FindUp<IDragHandler>(obj);
        _data.PressObject = _pressObject;
        Deliver<IPointerDownHandler>(_pressObject, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold()
    {
        if (_dragObject == null)
        {
            return;
        }

        if (!_dragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold)
            {
                return;
            }

            _dragging = true;
            _data.Dragging = true;
            Deliver<IBeginDragHandler>(_dragObject, static (h, e) => h.OnBeginDrag(e));
            if (_pressObject != null && _pressObject != _dragObject)
            {
                // The drag takes the press over: the pressed widget is released and will not click.
                Deliver<IPointerUpHandler>(_pressObject, static (h, e) => h.OnPointerUp(e));
                _pressObject = null;
                _clickObject = null;
            }
        }

        Deliver<IDragHandler>(_dragObject, static (h, e) => h.OnDrag(e));
    }

    private void Release(Graphic? hit)
    {
        if (_dragging && _dragObject != null)
        {
            Deliver<IEndDragHandler>(_dragObject, static (h, e) => h.OnEndDrag(e));
        }

        Deliver<IPointerUpHandler>(_pressObject, static (h, e) => h.OnPointerUp(e));
        if (_clickObject != null && hit != null && FindUp<IPointerClickHandler>(hit.SceneObject) == _clickObject)
        {
            Deliver<IPointerClickHandler>(_clickObject, static (h, e) => h.OnPointerClick(e));
        }

        _pressObject = null;
        _clickObject = null;
        _dragObject = null;
        _dragging = false;
        _data.Dragging = false;
        _data.PressObject = null;
    }

    private static SceneObject? FindUp<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private void Deliver<T>(SceneObject? obj, Action<T, PointerEventData> call)
        where T : class
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _data);
                }
                catch (Exception e)
                {
                    Log.Error($"{typeof(T).Name} of {components[i]} failed: {e}");
                }
            }
        }
    }
}

/*
 * Draws freehand strokes from polled mouse input: Update starts a stroke on a press, extends it
 * while the button is held and ends it on release. InkStroke spawns the line and keeps
 * fingerPosition in step with its renderer, and this class hands the same list to the edge
 * collider. Only the newest stroke is referenced, so earlier ones stay in the scene and grow no
 * further.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Inkpath;

/// <summary>Free drawing: every press starts a new line that follows the pointer. No rules, colours or completion.</summary>
public sealed class DrawLine : Component
{
    /// <summary>A pointer sample closer than this to the last point adds nothing.</summary>
    public const float MinSampleDistance = 0.05f;

    private static DrawLine? _instace;

    public SceneObject? linePrefabs;
    public SceneObject? currentLine;
    public LineRenderer? lineRenderer;
    public EdgeCollider2D? edgeCollider;
    public List<Vector2> fingerPosition = [];

    private bool _isDraw;
    private bool _levelComplete;

    /// <summary>The drawing component created last.</summary>
    public static DrawLine? Instance => _instace is { IsDestroyed: false } ? _instace : null;

    public bool IsDrawing => _isDraw;

    public bool LevelComplete => _levelComplete;

    protected override void Awake() => _instace = this;

    protected override void Start() => fingerPosition = [];

    protected override void OnDestroy()
    {
        // A newer instance may have taken the field in Awake; only the current holder clears it.
        if (_instace == this)
        {
            _instace = null;
        }
    }

    protected override void Update()
    {
        if (_levelComplete)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            CreateLine();
        }

        // On the press frame the list already ends at the pointer, so the distance is 0 and
        // nothing is added. Later, a move of 0.03 is skipped, while one of 0.05 or more adds a
        // single point.
        if (Input.GetMouseButton(0) && currentLine != null && fingerPosition.Count > 0)
        {
            var p = TouchPosition();
            if (Vector2.Distance(p, fingerPosition[^1]) >= MinSampleDistance)
            {
                UpdateLine(p);
                _isDraw = true;
            }
        }

        if (Input.GetMouseButtonUp(0) && _isDraw)
        {
            _isDraw = false;
        }
    }

    public void CreateLine()
    {
        if (linePrefabs == null)
        {
            Log.Warning($"{Name}: no line asset is set; nothing is drawn.");
            return;
        }

        currentLine = InkStroke.Begin(linePrefabs, fingerPosition, TouchPosition(), out lineRenderer, out edgeCollider);
        edgeCollider?.SetPoints(fingerPosition);
    }

    public void UpdateLine(Vector2 fingerPos)
    {
        InkStroke.Extend(fingerPosition, lineRenderer, fingerPos);
        edgeCollider?.SetPoints(fingerPosition);
    }

    /// <summary>
    /// Removes the newest stroke alone; holding the button then draws nothing until another press.
    /// </summary>
    public void ClearLine() => InkStroke.Drop(ref currentLine);

    public void SetComplete(bool complete) => _levelComplete = complete;

    internal static Vector2 TouchPosition()
    {
        // Without a main camera the world origin stands in for the pointer.
        var camera = Camera.Main;
        return camera == null ? Vector2.Zero : camera.ScreenToWorld(Input.PointerPosition);
    }
}

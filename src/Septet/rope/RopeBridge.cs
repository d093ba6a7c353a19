/*
 * Simulates a rope held at both ends, using Verlet steps in which velocity is the gap between a
 * point's current and old positions. FixedUpdate moves the points after the first and then runs
 * the relaxation passes, while Update only draws. Both ends are put back on their anchors before
 * each pass, so the corrections spread inwards from them over the passes. RopeRelax does the
 * spacing and drawing.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Rope;

/// <summary>A chain of point masses pinned between two objects, drawn through the line renderer beside it.</summary>
public sealed class RopeBridge : Component
{
    private const int RelaxPasses = 50;

    public Transform? StartPoint;

    public Transform? EndPoint;

    public LineRenderer? lineRenderer;

    public List<RopeSegment> ropeSegments = [];

    public float ropeSegLen = 0.25f;

    public int segmentLength = 55;

    public float lineWidth = 0.1f;

    /// <summary>
    /// Its length is fixed in Start and caps how many points are drawn.
    /// </summary>
    private Vector3[] _drawn = [];

    public bool Refused { get; private set; }

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (segmentLength < 1)
        {
            Refused = true;
            Log.Error($"RopeBridge on '{Name}': segmentLength {segmentLength} must be at least 1; the rope is not simulated.");
            return;
        }

        // The chain is first laid straight down from the start anchor, not towards the end anchor;
        // the first simulated step pulls it across.
        var anchor = Planar(StartPoint);
        ropeSegments.Clear();
        for (var i = 0; i < segmentLength; i++)
        {
            ropeSegments.Add(new RopeSegment(anchor));
            anchor.Y -= ropeSegLen;
        }

        _drawn = new Vector3[segmentLength];
    }

    protected override void FixedUpdate()
    {
        if (!Refused)
        {
            Simulate();
        }
    }

    protected override void Update()
    {
        if (!Refused)
        {
            DrawRope();
        }
    }

    public void Simulate()
    {
        var h = Time.FixedDeltaTime;
        var gravity = new Vector2(0f, -0.1f) * h;
        // The last point is moved here too, but the constraint then puts it back on the end
        // anchor.
        for (var i = 1; i < ropeSegments.Count; i++)
        {
            var s = ropeSegments[i];
            var velocity = s.posNow - s.posOld;
            s.posOld = s.posNow;
            // Only a fraction of the last movement is carried over, which damps the swing: with a
            // step of 0.02 the factor is 0.06, so a movement of 0.1 contributes 0.006.
            s.posNow += (3f * h * velocity) + gravity;
            ropeSegments[i] = s;
        }

        // The anchors do not move during a step, so their world positions are read once for all passes.
        var start = Planar(StartPoint);
        var end = Planar(EndPoint);
        for (var pass = 0; pass < RelaxPasses; pass++)
        {
            ApplyConstraint(start, end);
        }
    }

    public void ApplyConstraint() => ApplyConstraint(Planar(StartPoint), Planar(EndPoint));

    private void ApplyConstraint(Vector2 start, Vector2 end)
    {
        var points = CollectionsMarshal.AsSpan(ropeSegments);
        if (points.Length == 0)
        {
            return;
        }

        points[0].posNow = start;
        // Needed before each pass because RopeRelax.Pass holds only the first point still and
        // shifts the last one along with its neighbour. With a single point this write replaces
        // the one above, so the point sits at the end anchor.
        points[^1].posNow = end;
        RopeRelax.Pass(points, ropeSegLen);
    }

    public void DrawRope()
    {
        if (lineRenderer == null)
        {
            return;
        }

        RopeRelax.Draw<RopeSegment>(CollectionsMarshal.AsSpan(ropeSegments), _drawn, lineRenderer, lineWidth);
    }

    /// <summary>
    /// Depth is dropped because the simulation is flat, and a missing anchor counts as the world
    /// origin.
    /// </summary>
    private static Vector2 Planar(Transform? t) => t != null ? new Vector2(t.Position.X, t.Position.Y) : Vector2.Zero;

    /// <summary>One point of the bridge; its velocity is the step from the old position to the current one.</summary>
    public struct RopeSegment(Vector2 pos) : IRopePoint
    {
        public Vector2 posNow = pos;

        public Vector2 posOld = pos;

        public Vector2 Now
        {
            readonly get => posNow;
            set => posNow = value;
        }
    }
}

/*
 * Simulates a hanging rope by Verlet integration. Start lays the points out below the pointer,
 * FixedUpdate moves them and then restores their spacing, and Update only draws the latest result.
 * Velocity is not stored: it is the gap between a point's current and old positions, so the
 * spacing corrections feed into the next step's motion. The head is placed on the pointer before
 * each relaxation pass, and RopeRelax does the shared spacing and drawing work.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using EngineInput = Septet.Engine.Input.Input;

namespace Septet.Rope;

/// <summary>A chain of point masses whose head follows the pointer, drawn through the line renderer beside it.</summary>
public sealed class Rope : Component
{
    private const int RelaxPasses = 50;

    public LineRenderer? lineRenderer;

    public List<RopeSegment> ropeSegments = [];

    public float ropeSegLen = 0.25f;

    public int segmentLength = 35;

    public float lineWidth = 0.1f;

    /// <summary>
    /// Sized once in Start and reused for drawing; RopeRelax.Draw stops at the shorter of the list
    /// and this buffer, so points added later are not drawn.
    /// </summary>
    private Vector3[] _drawn = [];

    public bool Refused { get; private set; }

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (segmentLength < 1)
        {
            Refused = true;
            Log.Error($"Rope on '{Name}': segmentLength {segmentLength} must be at least 1; the rope is not simulated.");
            return;
        }

        var anchor = PointerWorld();
        ropeSegments.Clear();
        for (var i = 0; i < segmentLength; i++)
        {
            ropeSegments.Add(new RopeSegment(anchor));
            // Points start one rest length apart, so the rope begins unstretched: 35 points at
            // 0.25 put the last one 8.5 below the head.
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
        // This is added straight to a per-step displacement: with a step of 0.02 it adds -0.03, so
        // a point that last moved by -0.1 now moves by -0.13.
        var gravity = new Vector2(0f, -1.5f) * h;
        // Starts at 1 because the head is placed by the constraint and does not fall.
        for (var i = 1; i < ropeSegments.Count; i++)
        {
            var s = ropeSegments[i];
            var velocity = s.posNow - s.posOld;
            s.posOld = s.posNow;
            s.posNow += velocity + gravity;
            // The list's indexer returned a copy of the struct, so the moved point must be written
            // back.
            ropeSegments[i] = s;
        }

        // The pointer does not move during a step, so it is converted once for all passes.
        var head = PointerWorld();
        for (var pass = 0; pass < RelaxPasses; pass++)
        {
            ApplyConstraint(head);
        }
    }

    public void ApplyConstraint() => ApplyConstraint(PointerWorld());

    private void ApplyConstraint(Vector2 head)
    {
        // The span edits the list's own storage, so the list must not grow or shrink while it is
        // in use.
        var points = CollectionsMarshal.AsSpan(ropeSegments);
        if (points.Length == 0)
        {
            return;
        }

        points[0].posNow = head;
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

    private static Vector2 PointerWorld()
    {
        var camera = Camera.Main;
        return camera != null ? camera.ScreenToWorld(EngineInput.PointerPosition) : Vector2.Zero;
    }

    /// <summary>One point of the rope; its velocity is the step from the old position to the current one.</summary>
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

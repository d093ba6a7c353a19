/*
 * Checks the pointer-led rope and the bridge hung between two anchors, both as chains of points
 * 0.25 apart. Tests that need a scene call Host() first, build their objects, and then advance
 * frames through the host or an InputScript. The points are read back from ropeSegments, while the
 * relaxation test calls RopeRelax.Pass directly on small arrays and needs no host.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Testing;
using Septet.Rope;
using RopeComponent = Septet.Rope.Rope;

namespace Septet.Tests.Rope;

public class RopeTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// The anchors and segmentLength are set after AddComponent, which is early enough because the
    /// rope's set-up runs in the first frame. A caller must not step the host before this returns.
    /// </summary>
    private static (RopeBridge Bridge, Transform Start, Transform End) Bridge(Vector2 start, Vector2 end, int segments = 55)
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(start, 0f);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(end, 0f);
        var obj = new SceneObject("Bridge");
        obj.AddComponent<LineRenderer>();
        var bridge = obj.AddComponent<RopeBridge>();
        bridge.StartPoint = a.Transform;
        bridge.EndPoint = b.Transform;
        bridge.segmentLength = segments;
        return (bridge, a.Transform, b.Transform);
    }

    [Fact]
    public void Both_ropes_start_as_a_vertical_line_hanging_from_their_anchor()
    {
        var host = Host();
        var input = new InputScript(host);
        var ropeObject = new SceneObject("Rope");
        ropeObject.AddComponent<LineRenderer>();
        var rope = ropeObject.AddComponent<RopeComponent>();
        // The end anchor is placed 13.5 below the start, exactly where the last point of a
        // vertical 55-point line falls, since 3 - 13.5 = -10.5.
        var (bridge, _, _) = Bridge(new Vector2(-2f, 3f), new Vector2(-2f, -10.5f));

        // The first 1/60 s frame runs the set-up but no physics step yet.
        input.MoveTo(new Vector2(1f, 2f));

        Assert.Equal(35, rope.ropeSegments.Count);
        Assert.Equal(55, bridge.ropeSegments.Count);
        Assert.Equal(new Vector2(1f, 2f), rope.ropeSegments[0].posNow, new Vector2Near(1e-4f));
        // 35 points have 34 gaps, and 34 * 0.25 = 8.5. The bridge's 55 points have 54 gaps, which
        // gives 13.5.
        Assert.Equal(new Vector2(1f, 2f - 8.5f), rope.ropeSegments[34].posNow, new Vector2Near(1e-4f));
        Assert.Equal(new Vector2(-2f, 3f - 13.5f), bridge.ropeSegments[54].posNow, new Vector2Near(1e-4f));
        // Equal old and new positions mean that no point brings movement of its own into the first
        // physics step.
        Assert.All(bridge.ropeSegments, s => Assert.Equal(s.posNow, s.posOld));
    }

    [Fact]
    public void A_bridge_pulled_wider_than_its_length_stays_stretched_along_the_line_and_is_drawn_point_for_point()
    {
        var host = Host();
        // The anchors are 20 apart while 54 gaps of 0.25 make only 13.5, so the gaps cannot all
        // keep their rest length.
        var (bridge, _, _) = Bridge(new Vector2(-10f, 0f), new Vector2(10f, 0f));
        host.Step(120);

        var points = bridge.ropeSegments;
        Assert.Equal(new Vector2(-10f, 0f), points[0].posNow);
        for (var i = 1; i < points.Count; i++)
        {
            Assert.True(points[i].posNow.X > points[i - 1].posNow.X, $"point {i} is not to the right of point {i - 1}");
            Assert.InRange(points[i].posNow.Y, -0.1f, 0.1f);
        }

        // The last point may lag behind its anchor at x = 10 by up to one unit, but may pass it by
        // no more than 0.01.
        Assert.InRange(points[^1].posNow.X, 9f, 10.01f);
        var line = bridge.lineRenderer!;
        Assert.Equal(55, line.PositionCount);
        Assert.Equal(0.1f, line.StartWidth);
        Assert.Equal(new Vector3(points[20].posNow, 0f), line.GetPosition(20));
    }

    [Fact]
    public void A_rope_hangs_below_a_still_pointer_and_trails_behind_a_moving_one()
    {
        var host = Host();
        var input = new InputScript(host);
        // The pointer is placed before the rope exists, so the rope's set-up already finds its
        // anchor at (0, 3).
        input.MoveTo(new Vector2(0f, 3f));
        var obj = new SceneObject("Rope");
        obj.AddComponent<LineRenderer>();
        var rope = obj.AddComponent<RopeComponent>();
        input.Wait(300);
        // The head is skipped because it sits on the pointer, at y = 3 itself.
        Assert.All(rope.ropeSegments.Skip(1), s => Assert.True(s.posNow.Y < 3f));
        Assert.InRange(rope.ropeSegments[^1].posNow.X, -0.2f, 0.2f);

        // Five frames are enough for the head to reach the pointer but too few for the tail to
        // cover the 3 units, so the two can be told apart.
        input.MoveTo(new Vector2(3f, 3f)).Wait(5);
        Assert.Equal(new Vector2(3f, 3f), rope.ropeSegments[0].posNow, new Vector2Near(0.01f));
        Assert.True(rope.ropeSegments[^1].posNow.X < 3f, "the tail follows the head, it does not jump with it");
    }

    [Fact]
    public void A_relaxation_pass_keeps_rest_length_pairs_and_moves_only_the_second_point_of_the_first_pair()
    {
        // Both gaps are exactly 0.25, so there is no error to correct. These values are exact in
        // binary floating point, which lets the comparison do without a tolerance.
        var straight = new[] { P(0f, 0f), P(0f, -0.25f), P(0f, -0.5f) };
        RopeRelax.Pass<RopeBridge.RopeSegment>(straight, 0.25f);
        Assert.Equal([P(0f, 0f).posNow, P(0f, -0.25f).posNow, P(0f, -0.5f).posNow], straight.Select(s => s.posNow));

        // The gap of 1 is 0.75 too long. The head takes none of that and the second point all of
        // it, moving from -1 to -0.25.
        var stretched = new[] { P(0f, 0f), P(0f, -1f) };
        RopeRelax.Pass<RopeBridge.RopeSegment>(stretched, 0.25f);
        Assert.Equal(new Vector2(0f, 0f), stretched[0].posNow);
        Assert.Equal(new Vector2(0f, -0.25f), stretched[1].posNow);

        // This fixes the order of the pass. The first pair lifts the middle point from -1 to
        // -0.25, which widens the second gap from 0.1 to 0.85; the second pair then closes it to
        // 0.25. Handled the other way round, the last gap would not end at rest length.
        var squeezed = new[] { P(0f, 0f), P(0f, -1f), P(0f, -1.1f) };
        RopeRelax.Pass<RopeBridge.RopeSegment>(squeezed, 0.25f);
        Assert.Equal(0.25f, Vector2.Distance(squeezed[1].posNow, squeezed[2].posNow), 4);
    }

    [Theory]
    [ExpectsLoggedErrors("a refused rope says so in the log")]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_rope_with_fewer_than_one_point_is_refused_with_a_message(int segments)
    {
        var host = Host();
        var obj = new SceneObject("Bad");
        obj.AddComponent<LineRenderer>();
        var rope = obj.AddComponent<RopeComponent>();
        rope.segmentLength = segments;
        var (bridge, _, _) = Bridge(Vector2.Zero, Vector2.One, segments);
        host.Step(5);
        Assert.True(rope.Refused);
        Assert.True(bridge.Refused);
        // A refused rope leaves an empty list rather than null, so code that loops over the points
        // still works.
        Assert.Empty(rope.ropeSegments);
        Assert.True(Log.Contains("segmentLength"));
    }

    [Fact]
    public void A_one_point_rope_is_only_its_head()
    {
        var host = Host();
        var input = new InputScript(host);
        input.MoveTo(new Vector2(-1f, 1f));
        var obj = new SceneObject("Short");
        obj.AddComponent<LineRenderer>();
        var rope = obj.AddComponent<RopeComponent>();
        // One is the smallest accepted count: there are no gaps to relax, and the head must still
        // follow the pointer.
        rope.segmentLength = 1;
        input.Wait(10);
        Assert.Single(rope.ropeSegments);
        Assert.Equal(new Vector2(-1f, 1f), rope.ropeSegments[0].posNow, new Vector2Near(1e-4f));
    }

    private static RopeBridge.RopeSegment P(float x, float y) => new(new Vector2(x, y));

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two points within the tolerance count as equal even if their coordinates differ, so they
        /// must share a hash code; a constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

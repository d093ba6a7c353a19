using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Modes.Inkpath;

namespace Septet.Tests.Inkpath;

public class InkpathRulesTests
{
    // A little over the sampling distance, so every frame of a drag adds exactly one point.
    private const float Step = 0.06f;

    public enum Rule
    {
        Wall,
        BoardEdge,
        OtherPairsEndpoint,
        JoinedEndpoint,
        FinishedLine,
    }

    public static TheoryData<Rule, float> RulesAtSpeeds()
    {
        var data = new TheoryData<Rule, float>();
        foreach (var rule in Enum.GetValues<Rule>())
        {
            // A slow drag, a brisk flick and a jump of a whole unit per frame.
            foreach (var step in new[] { Step, 0.4f, 1f })
            {
                data.Add(rule, step);
            }
        }

        return data;
    }

    /// <summary>
    /// Each rule fails the stroke where its drawn band (0.24 wide) first touches the boundary, however far the
    /// pointer moves per frame: the marker plays there, the stroke vanishes, and nothing is joined. Boundaries, each
    /// half the line width out from the thing touched: the wall's cap (x = 0.54) at x = 0.42, the outline wall's
    /// inner face (y = -2.82) at y = -2.70, pair 1's dot (radius 0.221, edge x = -1.379) at x = -1.259, and pair 1's
    /// finished line (x = -1.6) a whole width away, at x = -1.36.
    /// </summary>
    [Theory]
    [MemberData(nameof(RulesAtSpeeds))]
    public void A_stroke_fails_where_its_band_first_touches_each_boundary_at_any_speed(Rule rule, float step)
    {
        var rig = InkpathRig.Fixture();
        var left = new Vector2(-2f, -0.2f);
        (Vector2[] Path, Vector2 Boundary, Vector2 Direction) test = rule switch
        {
            Rule.Wall => ([InkpathRig.A0, new(0f, -0.2f), new(1.6f, -0.2f)], new(0.42f, -0.2f), Vector2.UnitX),
            Rule.BoardEdge => ([InkpathRig.A0, new(0f, -3.6f)], new(0f, -2.70f), -Vector2.UnitY),
            Rule.OtherPairsEndpoint or Rule.JoinedEndpoint => ([InkpathRig.A0, InkpathRig.A1], new(-1.259f, -1.8f), -Vector2.UnitX),
            _ => ([InkpathRig.A0, new(0f, -0.2f), left], new(-1.36f, -0.2f), -Vector2.UnitX),
        };
        if (rule is Rule.JoinedEndpoint or Rule.FinishedLine)
        {
            rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
            Assert.True(rig.Endpoint(1, true).IsComplete);
        }

        var finished = rig.Level.FinishedLines.Count;
        rig.Input.DragAlong(test.Path, step);

        var marker = rig.Level.FailMarker!;
        var at = new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y);
        var past = Vector2.Dot(at - test.Boundary, test.Direction);
        // The physics keeps a skin of about 0.01 around edge shapes.
        Assert.InRange(past, -0.015f, InkpathLevel.JudgeStep + 0.001f);
        Assert.InRange(Vector2.Dot(at - test.Boundary, new Vector2(-test.Direction.Y, test.Direction.X)), -0.01f, 0.01f);
        Assert.True(marker.GetComponent<Animator>()!.IsInState("Show"));
        Assert.False(rig.Level.IsDrawing);
        Assert.False(rig.Endpoint(0, true).IsComplete);
        Assert.False(rig.Endpoint(0, false).IsComplete);
        Assert.Equal(finished, rig.Lines().Count);
        Assert.Equal(finished, rig.Level.FinishedLines.Count);
        rig.Input.Release();
    }

    [Fact]
    public void A_stroke_may_cross_its_own_endpoint_and_a_finished_line_keeps_the_stroke()
    {
        var rig = InkpathRig.Fixture();
        var start = InkpathRig.A0 + new Vector2(0f, 0.15f);
        rig.Input.DragAlong([start, new(0f, -2.1f), new(-0.8f, -2.1f), new(-0.8f, 1.4f), InkpathRig.B0], Step);

        var a = rig.Endpoint(0, true);
        var b = rig.Endpoint(0, false);
        Assert.True(a.IsComplete && b.IsComplete);
        Assert.True(a.FxDone!.ActiveSelf && b.FxDone!.ActiveSelf);
        Assert.False(rig.Level.IsDrawing);

        var line = Assert.Single(rig.Level.FinishedLines);
        Assert.Equal("line", line.Tag);
        var renderer = line.GetComponent<LineRenderer>()!;
        Assert.Equal(a.LineColor, renderer.StartColor);
        Assert.Equal(a.LineColor, renderer.EndColor);
        var points = rig.Level.fingerPosition;
        Assert.Equal(points.Count, renderer.PositionCount);
        Assert.Equal(start.X, points[0].X, 2);
        Assert.Equal(start.Y, points[0].Y, 2);
        Assert.Equal(points[0], points[1]);
        Assert.Equal(new Vector3(InkpathRig.B0, 0f), renderer.GetPosition(renderer.PositionCount - 1));

        // The collider covers every sampled point but the final one placed on the partner.
        var collider = line.GetComponent<EdgeCollider2D>()!;
        Assert.True(collider.Enabled);
        Assert.Equal(points.Count - 1, collider.PointCount);
        Assert.Equal(points[^2], collider.Points[^1]);
        rig.Input.Release();
        Assert.Single(rig.Lines());
    }

    [Fact]
    public void Lifting_the_pointer_early_removes_the_stroke_quietly_and_presses_on_joined_endpoints_start_nothing()
    {
        var rig = InkpathRig.Fixture();
        rig.Draw([InkpathRig.A0, new(0f, 0f)], Step);
        Assert.Empty(rig.Lines());
        Assert.False(rig.Level.IsDrawing);
        Assert.True(rig.Level.FailMarker!.GetComponent<Animator>()!.IsInState("Hidden"));

        rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
        rig.Input.Press(InkpathRig.B1);
        Assert.False(rig.Level.IsDrawing);
        rig.Input.Release();
        Assert.Single(rig.Lines());
    }

    [Fact]
    public void The_finale_plays_the_effects_after_0_7_s_the_badge_after_1_7_s_and_completes_at_2_7_s()
    {
        var rig = InkpathRig.Fixture();
        rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
        Assert.False(rig.Level.FinaleRunning);
        // The drag ends just inside the partner's dot, so the pair is joined in its last frame.
        rig.Input.DragAlong([InkpathRig.A0, InkpathRig.B0 - new Vector2(0f, 0.27f)], Step);
        Assert.True(rig.Endpoint(0, false).IsComplete);
        Assert.True(rig.Level.FinaleRunning);
        var ring = rig.Endpoint(0, true).FxDone!.GetComponent<Animator>()!;

        rig.Host.Advance(0.65f);
        Assert.True(ring.IsInState("Pulse"));
        rig.Host.Advance(0.1f);
        Assert.True(ring.IsInState("Show"));
        Assert.False(rig.Level.DonePicture!.ActiveSelf);
        rig.Host.Advance(0.9f);
        Assert.False(rig.Level.DonePicture.ActiveSelf);
        rig.Host.Advance(0.1f);
        Assert.True(rig.Level.DonePicture.ActiveSelf);
        rig.Host.Advance(0.9f);
        Assert.Equal(0, rig.Completions);
        rig.Host.Advance(0.1f);
        Assert.Equal(1, rig.Completions);
        Assert.True(Log.Contains("Level complete"));
    }

    [Fact]
    public void Space_clears_joined_pairs_and_lines_and_calls_off_a_finale_under_way()
    {
        var rig = InkpathRig.Fixture();
        rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
        rig.Draw([InkpathRig.A0, InkpathRig.B0], Step);
        Assert.Equal(2, rig.Lines().Count);

        rig.Input.PressKey(Key.Space);
        Assert.Empty(rig.Lines());
        Assert.Empty(rig.Level.FinishedLines);
        Assert.All(rig.Level.Elements, e => Assert.False(e.IsComplete));
        Assert.All(rig.Level.Elements, e => Assert.False(e.FxDone!.ActiveSelf));
        rig.Host.Advance(3f);
        Assert.Equal(0, rig.Completions);

        // The board plays again from the start.
        rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
        rig.Draw([InkpathRig.A0, InkpathRig.B0], Step);
        rig.Host.Advance(3f);
        Assert.Equal(1, rig.Completions);
    }

    [Fact]
    public void Destroying_the_level_takes_its_lines_with_it_even_one_being_drawn()
    {
        var rig = InkpathRig.Fixture();
        rig.Draw([InkpathRig.A1, InkpathRig.B1], Step);
        rig.Input.DragAlong([InkpathRig.A0, new(0f, 0f)], Step);
        Assert.Equal(2, rig.Lines().Count);

        SceneObject.Destroy(rig.LevelObject);
        rig.Host.Step();
        Assert.Empty(rig.Lines());
    }
}

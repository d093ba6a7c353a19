/*
 * Checks the static Physics2D queries: point, circle and ray, with their layer masks. Several
 * tests run no frame at all, so colliders must be findable as soon as they are created or changed.
 * Some create the host without keeping it, because the objects and queries need it to exist but
 * are not handed it. Others run frames and then move, disable or reparent colliders, to check that
 * a query does not answer from an outdated pose. Expected hits are worked out from the shapes'
 * edges, with probes placed close to either side.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Point_and_circle_queries_are_exact_respect_masks_and_find_triggers()
    {
        _ = new HeadlessHost();
        var tile = Make.Box("tile", Vector2.Zero, new Vector2(1, 1), layer: 6);
        var hole = Make.Ball("hole", new Vector2(3, 0), 0.2f, body: null, layer: 8);
        hole.IsTrigger = true;
        var hidden = Make.Box("hidden", new Vector2(-3, 0), new Vector2(1, 1), layer: Physics2D.IgnoreRaycastLayer);

        // Just outside the box: inside the broad phase's fattened box, but not in the shape.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.55f, 0)));
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(0.45f, 0.45f)));
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(0.45f, 0), 1 << 6));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.45f, 0), 1 << 8));

        // 256 is 1 << 8, the hole's layer. The centres are 0.4 apart and the radii add up to 0.45,
        // so they touch; at 3.5 the distance is 0.5 and they do not.
        Assert.Same(hole, Physics2D.OverlapCircle(new Vector2(3.4f, 0), 0.25f, 256));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.5f, 0), 0.25f, 256));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.4f, 0), 0.25f, 64));

        // Ignore-raycast is left out of the default mask, reachable with an explicit one.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-3, 0)));
        Assert.Same(hidden, Physics2D.OverlapPoint(new Vector2(-3, 0), Physics2D.AllLayers));

        var all = new List<Collider2D>();
        // The circle covers x from 0.1 to 2.9, which reaches the tile's edge at 0.5 and the hole's
        // at 2.8. The return value is the number of colliders put in the list.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.4f, all));
        // Compared as sets, because the order of the results is not checked.
        Assert.Equal(new HashSet<Collider2D> { tile, hole }, all.ToHashSet());
        // 64 is 1 << 6, the tile's layer, so the hole drops out.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.4f, 64));
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_whatever_order_the_library_finds_them_in()
    {
        _ = new HeadlessHost();
        // Created far-to-near so that creation order cannot give the answer.
        Make.Box("far", new Vector2(30, 0), new Vector2(1, 4));
        var near = Make.Box("near", new Vector2(5, 0), new Vector2(1, 4));
        Make.Box("middle", new Vector2(10, 0), new Vector2(1, 4));
        var masked = Make.Box("masked", new Vector2(2, 0), new Vector2(1, 4), layer: 9);

        // The mask is every layer but 9, so the ray passes through the masked box at x = 2 and
        // meets the near one at its left face, 5 - 0.5 = 4.5.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), float.PositiveInfinity, ~(1 << 9));
        Assert.True(hit);
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector2(4.5f, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);

        var blocked = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.Same(masked, blocked.Collider);
        // Fraction is the distance over the ray's length: the masked box's face is at 1.5, and 1.5
        // / 10 = 0.15.
        Assert.Equal(0.15f, Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 10f).Fraction, 3);

        // One unit is too short to reach the face at 1.5, and the ray after it points away from
        // the boxes.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 1f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0)));
        Assert.Same(near, Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), 7f, 1 << 0).Collider);
        Assert.Same(masked, Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), float.PositiveInfinity, 1 << 9).Collider);
    }

    [Fact]
    public void Queries_see_a_transform_moved_since_the_last_step_and_skip_disabled_colliders()
    {
        var host = new HeadlessHost();
        var tile = Make.Box("tile", Vector2.Zero, new Vector2(1, 1));
        host.Step(2);
        tile.Transform.Position = new Vector3(5, 0, 0);
        // No frame has run since the move, so the query itself has to bring the collider up to
        // date.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(5, 0)));

        tile.Enabled = false;
        // Enabling and hiding must take effect at once too, again without a frame in between.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
        tile.Enabled = true;
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(5, 0)));
        tile.SceneObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
    }

    [Fact]
    public void Colliders_follow_ancestors_moved_again_and_again_without_being_read_in_between()
    {
        var host = new HeadlessHost();
        var board = new SceneObject("board");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(board.Transform, false);
        var tile = Make.Box("tile", new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        tile.Transform.SetParent(arm.Transform, true);
        host.Step(3);
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(1, 0)));

        // Two moves of the root with nothing reading the tile between them, then a turn of the middle.
        board.Transform.Position = new Vector3(0, 2, 0);
        // The second move has to reach the collider even though nobody has read the tile's pose
        // since the first; a change signalled just once would leave it behind.
        board.Transform.Position = new Vector3(0, 4, 0);
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step(2);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        // The quarter turn takes the tile from (1, 0) to (0, 1) relative to the board, which is at
        // (0, 4).
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(0, 5)));

        // A frame without changes keeps it where it is.
        host.Step(2);
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(0, 5)));
        board.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step(2);
        // Doubling the board's scale doubles the tile's distance from it: 4 + 2 x 1 = 6.
        Assert.Same(tile, Physics2D.OverlapPoint(new Vector2(0, 6)));
    }

    [Fact]
    public void Edge_points_can_change_while_alive_and_circles_and_rays_find_the_new_chain()
    {
        _ = new HeadlessHost();
        var line = new SceneObject("line").AddComponent<EdgeCollider2D>();
        line.SetPoints([new Vector2(0, 0), new Vector2(1, 0)]);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(0.5f, 0.05f), 0.1f));
        // An edge has no area, so a point lying right on it is not a hit; a circle is needed to
        // touch it.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0)));

        // Replaces the chain on a live collider. The old segment at y = 0 must be gone, and the
        // new peak at (2, 3) must be found.
        line.Points = [new Vector2(0, 2), new Vector2(1, 2), new Vector2(2, 3), new Vector2(3, 2)];
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 0.05f), 0.1f));
        Assert.Same(line, Physics2D.OverlapCircle(new Vector2(2, 2.95f), 0.1f));
        var hit = Physics2D.Raycast(new Vector2(2.5f, -1), Vector2.UnitY);
        Assert.Same(line, hit.Collider);
        // The segment from (2, 3) to (3, 2) is at y = 2.5 where x = 2.5.
        Assert.Equal(2.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_concave_polygon_is_decomposed_not_hulled()
    {
        _ = new HeadlessHost();
        var poly = new SceneObject("L").AddComponent<PolygonCollider2D>();
        poly.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(1.5f, 0.5f)));
        // This point is in the notch of the L, on the line from (2, 1) to (1, 2) that a convex
        // hull would add, and must not count as solid.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
    }
}

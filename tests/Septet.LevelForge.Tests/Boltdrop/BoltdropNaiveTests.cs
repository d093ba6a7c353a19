using Septet.LevelForge.Boltdrop;

namespace Septet.LevelForge.Tests.Boltdrop;

public class BoltdropNaiveTests
{
    [Fact]
    public void The_midpoint_players_pull_by_the_distance_from_between_the_couple_either_way()
    {
        // The couple at the two ends of the floor: the middle gate lies right between them, the box far above.
        var plan = new BoltdropPlan(
            [Thing.Woman, Thing.Empty, Thing.Empty, Thing.Man],
            [Thing.Empty, Thing.Bomb, Thing.Empty, Thing.Empty],
            [KeyKind.Tap, KeyKind.Tap, KeyKind.Tap],
            [KeyKind.None, KeyKind.Tap, KeyKind.None, KeyKind.None]);
        var orders = BoltdropNaive.Orders(plan);
        Assert.Equal(BoltdropNaive.Names.Length, orders.Length);
        foreach (var by in new[] { "", " by the rings" })
        {
            var near = orders[Array.IndexOf(BoltdropNaive.Names, "nearest the couple's midpoint first" + by)];
            var far = orders[Array.IndexOf(BoltdropNaive.Names, "farthest from the couple's midpoint first" + by)];
            Assert.Equal(("Gate1", "Ledge1"), (near[0], near[^1]));
            Assert.Equal(("Ledge1", "Gate1"), (far[0], far[^1]));
        }
    }

    [Fact]
    public void A_shelf_woman_is_counted_where_she_stands_at_the_closed_end_of_her_shelf()
    {
        // Her shelf over the right cell opens toward the man on the left, so she stands toward the outer wall:
        // the midpoint moves right of the middle, and the right gate is nearer it than the left one.
        var plan = new BoltdropPlan(
            [Thing.Man, Thing.Empty, Thing.Empty],
            [Thing.Empty, Thing.Empty, Thing.Woman],
            [KeyKind.Tap, KeyKind.Tap],
            [KeyKind.None, KeyKind.None, KeyKind.None]);
        Assert.True(plan.IsShelf(2));
        var near = BoltdropNaive.Orders(plan)[Array.IndexOf(BoltdropNaive.Names, "nearest the couple's midpoint first")];
        Assert.Equal(["Gate1", "Gate0"], near);
    }
}

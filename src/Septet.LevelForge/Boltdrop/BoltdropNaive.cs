using System.Numerics;
using static Septet.LevelForge.Boltdrop.BoltdropGeometry;

namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// Players who do not think: they pull the keys in reading order or against it, from the top down or the
/// bottom up, the key nearest the couple first, or by the distance from the couple's midpoint either way, and
/// at their own steady pace. From the first tenth of the ramp on, none of them may win.
/// </summary>
public static class BoltdropNaive
{
    /// <summary>From this level on every naive order must lose.</summary>
    public const int MustLoseFrom = 7;

    /// <summary>Each player reads a key either by the middle of its bar or by the ring (or grip) they tap.</summary>
    public static readonly string[] Names =
    [
        "left to right", "top to bottom", "nearest the couple first", "right to left", "bottom to top",
        "left to right by the rings", "top to bottom by the rings", "nearest the couple first by the rings",
        "right to left by the rings", "bottom to top by the rings",
        "nearest the couple's midpoint first", "farthest from the couple's midpoint first",
        "nearest the couple's midpoint first by the rings", "farthest from the couple's midpoint first by the rings",
    ];

    /// <summary>The players who read the distances from the couple's midpoint, last in <see cref="Names"/>.</summary>
    public const int MidpointPlayers = 4;

    /// <summary>
    /// First meetings of an idea no small plan teaches against the midpoint players as well: on every high-shelf
    /// board the rules allow, one of the others wins in the game (the shots at falling bodies the rules leave out).
    /// </summary>
    public static readonly int[] MidpointSpared = [30];

    /// <summary>How many of the players, from the first of <see cref="Names"/>, must lose a level.</summary>
    public static int Players(int level) => MidpointSpared.Contains(level) ? Names.Length - MidpointPlayers : Names.Length;

    /// <summary>The order each naive player pulls the keys in, in the order of <see cref="Names"/>.</summary>
    public static string[][] Orders(BoltdropPlan plan)
    {
        var couple = CouplePoints(plan);
        float Near(Vector2 p) => couple.Min(c => Vector2.Distance(c, p));
        var middle = couple.Aggregate(Vector2.Zero, (a, c) => a + c) / couple.Count;
        var readings = new Func<BoltdropPlan, string, Vector2>[] { KeyAt, RingAt };
        var result = new List<string[]>(Names.Length);
        foreach (var read in readings)
        {
            var keys = plan.Keys().Select(k => (Key: k, At: read(plan, k))).ToList();
            result.Add([.. keys.OrderBy(k => k.At.X).ThenByDescending(k => k.At.Y).Select(k => k.Key)]);
            result.Add([.. keys.OrderByDescending(k => k.At.Y).ThenBy(k => k.At.X).Select(k => k.Key)]);
            result.Add([.. keys.OrderBy(k => Near(k.At)).ThenBy(k => k.At.X).Select(k => k.Key)]);
            result.Add([.. keys.OrderByDescending(k => k.At.X).ThenByDescending(k => k.At.Y).Select(k => k.Key)]);
            result.Add([.. keys.OrderBy(k => k.At.Y).ThenBy(k => k.At.X).Select(k => k.Key)]);
        }

        foreach (var read in readings)
        {
            var keys = plan.Keys().Select(k => (Key: k, At: read(plan, k))).ToList();
            result.Add([.. keys.OrderBy(k => Vector2.Distance(k.At, middle)).ThenBy(k => k.At.X).Select(k => k.Key)]);
            result.Add([.. keys.OrderByDescending(k => Vector2.Distance(k.At, middle)).ThenBy(k => k.At.X).Select(k => k.Key)]);
        }

        return [.. result];
    }

    /// <summary>
    /// The ring a player taps: at the end a tap key slides toward (the top of a gate going up, the foot of one
    /// going down, the outer end of a ledge, the upper end of a corner key); a drag key's grip is its middle.
    /// </summary>
    public static Vector2 RingAt(BoltdropPlan plan, string key)
    {
        var n = plan.Cells;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var at = KeyAt(plan, key);
        if (key.StartsWith("Gate", StringComparison.Ordinal))
        {
            var kind = plan.Gates[int.Parse(key.AsSpan(4), ci)];
            return kind == KeyKind.Drag ? at : at + new Vector2(0f, (kind == KeyKind.Down ? -1f : 1f) * GateHeight / 2f);
        }

        var top = key.StartsWith("Top", StringComparison.Ordinal);
        var c = int.Parse(key.AsSpan(top ? 3 : 5), ci);
        var kindOf = top ? plan.TopLedges[c] : plan.Ledges[c];
        var side = LedgeSide(n, c);
        return kindOf switch
        {
            KeyKind.Drag => at,
            KeyKind.Slant => at + (new Vector2(side, 1f) * (SlantBar(n, c, top ? TopLedgeY(n, c) : LedgeY(n, c)).Length / MathF.Sqrt(8f))),
            _ => at + new Vector2(side * LedgeLength(n) / 2f, 0f),
        };
    }

    /// <summary>Where the player sees a key: the middle of its bar, in the level's own units.</summary>
    public static Vector2 KeyAt(BoltdropPlan plan, string key)
    {
        var n = plan.Cells;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        if (key.StartsWith("Gate", StringComparison.Ordinal))
        {
            return new Vector2(BoundaryX(n, int.Parse(key.AsSpan(4), ci)), FloorY + (GateHeight / 2f));
        }

        if (key.StartsWith("Top", StringComparison.Ordinal))
        {
            var t = int.Parse(key.AsSpan(3), ci);
            return plan.TopLedges[t] == KeyKind.Slant ? SlantBar(n, t, TopLedgeY(n, t)).Middle : new Vector2(CellX(n, t), TopLedgeY(n, t));
        }

        var c = int.Parse(key.AsSpan(5), ci);
        return plan.Ledges[c] == KeyKind.Slant ? SlantBar(n, c, LedgeY(n, c)).Middle : new Vector2(CellX(n, c), LedgeY(n, c));
    }

    private static List<Vector2> CouplePoints(BoltdropPlan plan)
    {
        var n = plan.Cells;
        var points = new List<Vector2>();
        for (var c = 0; c < n; c++)
        {
            if (BoltdropPlan.IsCouple(plan.Floor[c]))
            {
                points.Add(new Vector2(CellX(n, c), FloorY + 0.75f));
            }

            if (BoltdropPlan.IsCouple(plan.Upper[c]))
            {
                points.Add(new Vector2(CoupleX(plan, c), LedgeY(n, c) + 0.9f));
            }

            if (BoltdropPlan.IsCouple(plan.Top[c]))
            {
                points.Add(new Vector2(CoupleX(plan, c), TopLedgeY(n, c) + 0.9f));
            }
        }

        return points;
    }

    // A shelf woman stands toward the shelf's closed end, away from the man.
    private static float CoupleX(BoltdropPlan plan, int c) =>
        plan.IsShelf(c) || plan.IsHighShelf(c) ? BoltdropLevelAsset.ShelfWomanX(plan, c) : CellX(plan.Cells, c);
}

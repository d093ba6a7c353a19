using System.Numerics;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// The container shapes, as wall centre lines (the walls are 0.2 thick). Every container stands on
/// <see cref="Bottom"/>, centred at x = 0 unless its shape is lopsided; widths and heights are of the inside.
/// </summary>
public static class BrimfulShapes
{
    public const float Bottom = -4.3f;
    public const float Half = BrimfulLevelAsset.WallRadius;

    /// <summary>How far a floor with a hole rises from the hole to the farther side wall.</summary>
    public const float HoleSlope = 0.3f;

    /// <summary>A straight cup.</summary>
    public static BrimfulContainer Cup(float width, float depth, float spawnX = 0f)
    {
        var w = (width / 2f) + Half;
        var b = Bottom - Half;
        var top = Bottom + depth;
        return new BrimfulContainer("cup", Path(new(-w, top), new(-w, b), new(w, b), new(w, top)), spawnX, top, -w, w);
    }

    /// <summary>A cup with slanted sides: wide at the mouth, narrow at the base.</summary>
    public static BrimfulContainer Funnel(float topWidth, float baseWidth, float depth, float spawnX = 0f)
    {
        var wt = (topWidth / 2f) + Half;
        var wb = (baseWidth / 2f) + Half;
        var b = Bottom - Half;
        var top = Bottom + depth;
        return new BrimfulContainer("funnel", Path(new(-wt, top), new(-wb, b), new(wb, b), new(wt, top)), spawnX, top, -wt, wt);
    }

    /// <summary>
    /// A flask: a lower chamber under a narrow neck, and a mouth above it. Balls wider than the neck stay in
    /// the mouth and block it for the rest.
    /// </summary>
    public static BrimfulContainer Flask(float chamberWidth, float chamberHeight, float neck, float mouthWidth, float mouthHeight)
    {
        var wc = (chamberWidth / 2f) + Half;
        var wn = (neck / 2f) + Half;
        var wm = (mouthWidth / 2f) + Half;
        var b = Bottom - Half;
        var shoulder = Bottom + chamberHeight;
        var neckBottom = shoulder + 0.35f;
        var neckTop = neckBottom + 0.2f;
        var mouthBottom = neckTop + 0.35f;
        var top = mouthBottom + mouthHeight;
        var left = new List<Vector2> { new(-wm, top), new(-wm, mouthBottom), new(-wn, neckTop), new(-wn, neckBottom), new(-wc, shoulder), new(-wc, b) };
        var all = new List<Vector2>(left);
        for (var i = left.Count - 1; i >= 0; i--)
        {
            all.Add(new Vector2(-left[i].X, left[i].Y));
        }

        return new BrimfulContainer("flask", Path([.. all]), 0f, top, -wm, wm);
    }

    /// <summary>A cup split low down by a baffle at <paramref name="baffleX"/>; the balls drop on one side of it.</summary>
    public static BrimfulContainer Baffle(float width, float depth, float baffleX, float baffleHeight, float spawnX)
    {
        var cup = Cup(width, depth, spawnX);
        var walls = new List<BrimfulSegment>(cup.Walls) { new(new Vector2(baffleX, Bottom - Half), new Vector2(baffleX, Bottom + baffleHeight)) };
        return cup with { Shape = "baffle", Walls = walls };
    }

    /// <summary>
    /// Chambers stacked from the bottom, each joined to the next by a neck of the given inside width; the last
    /// chamber is the mouth. Slanted shoulders run from each chamber's top into its neck and from the neck out to
    /// the next chamber, so balls roll into the neck rather than resting on a ledge. With a <paramref name="hole"/>
    /// the floor slopes down to a gap of that inside width at <paramref name="holeX"/>: balls narrower than it
    /// drop through to the floor, and the first wider ball seals it. With a <paramref name="flare"/> the mouth's
    /// walls lean out.
    /// </summary>
    public static BrimfulContainer Stack(IReadOnlyList<float> widths, IReadOnlyList<float> heights, IReadOnlyList<float> necks, string shape, float spawnX = 0f, float hole = 0f, float holeX = 0f, bool sealHole = false, float flare = 0f)
    {
        var b = Bottom - Half;
        var w0 = (widths[0] / 2f) + Half;
        var y = Bottom + (hole > 0f ? HoleSlope : 0f);
        var left = new List<Vector2>();
        for (var k = 0; k < widths.Count; k++)
        {
            var w = (widths[k] / 2f) + Half;
            if (k > 0)
            {
                var wn = (necks[k - 1] / 2f) + Half;
                var rise = Math.Clamp((w - wn) * 0.6f, 0.2f, 0.6f);
                left.Add(new Vector2(-wn, y + 0.12f));
                y += 0.12f + rise;
                left.Add(new Vector2(-w, y));
            }

            y += heights[k];
            if (k + 1 < widths.Count)
            {
                var wn = (necks[k] / 2f) + Half;
                var fall = Math.Clamp((w - wn) * 0.6f, 0.2f, 0.6f);
                left.Add(new Vector2(-w, y));
                y += fall;
                left.Add(new Vector2(-wn, y));
            }
        }

        // A flared mouth leans out by flare for every unit it rises.
        left.Add(new Vector2((left.Count > 0 ? left[^1].X : -w0) - (flare * heights[^1]), y));
        var walls = new List<BrimfulSegment>();
        var side = new List<Vector2>(left.Count + 1);
        for (var i = left.Count - 1; i >= 0; i--)
        {
            side.Add(left[i]);
        }

        if (hole <= 0f)
        {
            side.Add(new Vector2(-w0, b));
            side.Add(new Vector2(w0, b));
            foreach (var p in left)
            {
                side.Add(new Vector2(-p.X, p.Y));
            }

            walls.AddRange(Path([.. side]));
        }
        else
        {
            // The floor falls at one slope from both walls to the hole; its two halves do not meet.
            var edgeL = holeX - (hole / 2f) - Half;
            var edgeR = holeX + (hole / 2f) + Half;
            var slope = HoleSlope / MathF.Max(edgeL + w0, w0 - edgeR);
            side.Add(new Vector2(-w0, b + ((edgeL + w0) * slope)));
            side.Add(new Vector2(edgeL, b));
            walls.AddRange(Path([.. side]));
            var right = new List<Vector2> { new(edgeR, b), new(w0, b + ((w0 - edgeR) * slope)) };
            foreach (var p in left)
            {
                right.Add(new Vector2(-p.X, p.Y));
            }

            walls.AddRange(Path([.. right]));
            if (sealHole)
            {
                // The same floor without its hole, to see what the hole adds.
                walls.Insert(0, new BrimfulSegment(new Vector2(edgeL, b), new Vector2(edgeR, b)));
            }
        }

        var mouth = (widths[^1] / 2f) + Half;
        return new BrimfulContainer(shape, walls, spawnX, y, -mouth, mouth);
    }

    /// <summary>
    /// The container with a gap of <paramref name="gap"/> (between wall centre lines) cut into the wall of
    /// chamber <paramref name="chamber"/> on one side (<paramref name="side"/> -1 left, 1 right), just under the
    /// chamber's top: once the balls there heap up to it, they run out over the edge.
    /// </summary>
    public static BrimfulContainer Drain(BrimfulContainer c, int chamber, int side, float gap)
    {
        var vertical = c.Walls
            .Select((w, i) => (w, i))
            .Where(x => MathF.Abs(x.w.A.X - x.w.B.X) < 1e-4f && MathF.Sign(x.w.A.X) == side && MathF.Abs(x.w.A.Y - x.w.B.Y) > 0.3f)
            .OrderBy(x => MathF.Min(x.w.A.Y, x.w.B.Y))
            .ToList();
        if (chamber >= vertical.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(chamber), "no such chamber wall");
        }

        var (wall, index) = vertical[chamber];
        var low = MathF.Min(wall.A.Y, wall.B.Y);
        var high = MathF.Max(wall.A.Y, wall.B.Y);
        var x0 = wall.A.X;
        var walls = new List<BrimfulSegment>(c.Walls);
        walls[index] = new BrimfulSegment(new Vector2(x0, low), new Vector2(x0, high - 0.1f - gap));
        walls.Insert(index + 1, new BrimfulSegment(new Vector2(x0, high - 0.1f), new Vector2(x0, high)));

        // A spout under the gap leans out and down, so a ball that reaches the gap runs out rather than resting in it.
        walls.Insert(index + 1, new BrimfulSegment(new Vector2(x0, high - 0.1f - gap), new Vector2(x0 + (side * 0.3f), high - 0.25f - gap)));
        return c with { Walls = walls };
    }

    /// <summary>The container with its brim mark spanning the walls at the brim's height.</summary>
    public static BrimfulContainer BrimAcross(BrimfulContainer c)
    {
        var lo = float.MaxValue;
        var hi = float.MinValue;
        foreach (var w in c.Walls)
        {
            if ((w.A.Y - c.Brim) * (w.B.Y - c.Brim) <= 0f && MathF.Abs(w.A.Y - w.B.Y) > 1e-6f)
            {
                var x = Lerp(w.A.Y < w.B.Y ? w.A : w.B, w.A.Y < w.B.Y ? w.B : w.A, c.Brim).X;
                lo = MathF.Min(lo, x);
                hi = MathF.Max(hi, x);
            }
        }

        return lo < hi ? c with { BrimLeft = lo, BrimRight = hi } : c;
    }

    /// <summary>The same walls ending at <paramref name="wallTop"/>, judged against <paramref name="brim"/>.</summary>
    public static BrimfulContainer Cut(BrimfulContainer c, float brim, float wallTop)
    {
        var walls = new List<BrimfulSegment>(c.Walls.Count);
        foreach (var w in c.Walls)
        {
            var a = w.A;
            var bb = w.B;
            if (a.Y > wallTop && bb.Y > wallTop)
            {
                continue;
            }

            if (a.Y > wallTop)
            {
                a = Lerp(bb, a, wallTop);
            }

            if (bb.Y > wallTop)
            {
                bb = Lerp(a, bb, wallTop);
            }

            walls.Add(new BrimfulSegment(a, bb));
        }

        return c with { Walls = walls, Brim = brim };
    }

    private static Vector2 Lerp(Vector2 low, Vector2 high, float y) =>
        MathF.Abs(high.Y - low.Y) < 1e-6f ? low : low + ((high - low) * ((y - low.Y) / (high.Y - low.Y)));

    /// <summary>A cup whose floor steps down from left to right in <paramref name="steps"/> stairs.</summary>
    public static BrimfulContainer Steps(float width, float depth, int steps, float rise, float spawnX)
    {
        var w = (width / 2f) + Half;
        var b = Bottom - Half;
        var top = Bottom + depth;
        var points = new List<Vector2> { new(-w, top), new(-w, b + (steps * rise)) };
        var tread = (2f * w) / (steps + 1);
        for (var s = 0; s < steps; s++)
        {
            var x = -w + (tread * (s + 1));
            points.Add(new Vector2(x, b + ((steps - s) * rise)));
            points.Add(new Vector2(x, b + ((steps - s - 1) * rise)));
        }

        points.Add(new Vector2(w, b));
        points.Add(new Vector2(w, top));
        return new BrimfulContainer("steps", Path([.. points]), spawnX, top, -w, w);
    }

    /// <summary>A cup with a slanted shelf under the drop point that sends the first balls to one side.</summary>
    public static BrimfulContainer Shelf(float width, float depth, float shelfY, float shelfFrom, float shelfTo, float spawnX)
    {
        var cup = Cup(width, depth, spawnX);
        var walls = new List<BrimfulSegment>(cup.Walls)
        {
            new(new Vector2(shelfFrom, Bottom + shelfY + 0.25f), new Vector2(shelfTo, Bottom + shelfY)),
        };
        return cup with { Shape = "shelf", Walls = walls };
    }

    private static List<BrimfulSegment> Path(params Vector2[] points)
    {
        var walls = new List<BrimfulSegment>(points.Length - 1);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            walls.Add(new BrimfulSegment(points[i], points[i + 1]));
        }

        return walls;
    }
}

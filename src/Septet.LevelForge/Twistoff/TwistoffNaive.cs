using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// Plays a level by one rule of thumb, never looking ahead: the rule picks the screw and the hole, and a player
/// who comes back to a position seen before, or has nowhere to go, has lost.
/// </summary>
public static class TwistoffNaive
{
    public const int MaxMoves = 80;

    public static bool Wins(TwistoffModel model, NaiveStrategy strategy)
    {
        var p = model.Start();
        var seen = new HashSet<TwistoffPosition> { p };
        for (var m = 0; m < MaxMoves && !TwistoffModel.Solved(p); m++)
        {
            var from = Screw(model, p, strategy);
            if (from < 0)
            {
                return false;
            }

            TwistoffPosition? next = null;
            foreach (var to in Holes(model, p, from, first: strategy == NaiveStrategy.HighestToFirst))
            {
                next = model.Move(p, from, to);
                if (next != null)
                {
                    break;
                }
            }

            if (next == null || !seen.Add(next))
            {
                return false;
            }

            p = next;
        }

        return TwistoffModel.Solved(p);
    }

    /// <summary>The strategies that win the level.</summary>
    public static List<NaiveStrategy> Winners(TwistoffModel model) => [.. Enum.GetValues<NaiveStrategy>().Where(s => Wins(model, s))];

    private static int Screw(TwistoffModel model, TwistoffPosition p, NaiveStrategy strategy)
    {
        var holding = 0UL;
        var piece = -1;
        for (var i = 0; i < p.Pieces.Length; i++)
        {
            var st = p.Pieces[i];
            if (st.Gone)
            {
                continue;
            }

            holding |= st.Pins;
            if (piece < 0 || Before(model, p, i, piece, strategy))
            {
                piece = i;
            }
        }

        var pool = strategy is NaiveStrategy.FewestScrewsFirst or NaiveStrategy.TopPieceFirst && piece >= 0 ? p.Pieces[piece].Pins : holding;
        var best = -1;
        for (var s = pool; s != 0; s &= s - 1)
        {
            var h = BitOperations.TrailingZeroCount(s);
            if (best < 0 || (strategy == NaiveStrategy.LowestToNearest ? Higher(model.HoleWorld[best], model.HoleWorld[h]) : Higher(model.HoleWorld[h], model.HoleWorld[best])))
            {
                best = h;
            }
        }

        return best;
    }

    /// <summary>Whether piece <paramref name="a"/> comes before piece <paramref name="b"/> for a piece-first rule.</summary>
    private static bool Before(TwistoffModel model, TwistoffPosition p, int a, int b, NaiveStrategy strategy)
    {
        int pa = BitOperations.PopCount(p.Pieces[a].Pins), pb = BitOperations.PopCount(p.Pieces[b].Pins);
        int la = model.Pieces[a].Def.Layer, lb = model.Pieces[b].Def.Layer;
        return strategy == NaiveStrategy.TopPieceFirst
            ? la > lb || (la == lb && pa < pb)
            : pa < pb || (pa == pb && la > lb);
    }

    /// <summary>
    /// The free holes in the order the rule tries them. Holes of pieces still on the board come last: a screw put
    /// back into the piece it came from undoes the move.
    /// </summary>
    private static List<int> Holes(TwistoffModel model, TwistoffPosition p, int from, bool first)
    {
        var found = new List<(bool Repins, float Key, int Hole)>();
        for (var t = model.Targets(p); t != 0; t &= t - 1)
        {
            var h = BitOperations.TrailingZeroCount(t);
            var repins = false;
            for (var i = 0; i < p.Pieces.Length && !repins; i++)
            {
                repins = !p.Pieces[i].Gone && model.Pieces[i].HoleIndexAt(p.Pieces[i].Pose, h) >= 0;
            }

            found.Add((repins, first ? h : Vector2.Distance(model.HoleWorld[h], model.HoleWorld[from]), h));
        }

        found.Sort((x, y) => x.Repins != y.Repins ? x.Repins.CompareTo(y.Repins) : x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Hole.CompareTo(y.Hole));
        return [.. found.Select(f => f.Hole)];
    }

    private static bool Higher(Vector2 a, Vector2 b) => a.Y > b.Y + 1e-4f || (MathF.Abs(a.Y - b.Y) <= 1e-4f && a.X < b.X);
}

using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>A piece's geometry in world units and the table of poses it can come to rest in.</summary>
public sealed class PieceModel
{
    /// <summary>A hole this close to a board hole takes a screw there and is not covered.</summary>
    public const float AlignTolerance = 0.02f;

    /// <summary>Answers within this of the game's query radius are refused as too close to call.</summary>
    public const float Margin = 0.06f;

    /// <summary>A pin this close to the centre of mass balances the piece; any farther and it turns, however slowly.</summary>
    public const float BalanceTolerance = 0.002f;

    /// <summary>The game's cover query: a piece this near a hole keeps screws out.</summary>
    public const float CoverRadius = 0.14f;

    /// <summary>The game's release query: pieces this near the hole a screw left are let go.</summary>
    public const float ReleaseRadius = 0.2f;

    private readonly List<Pose> _poses = [];
    private readonly Dictionary<(int, int, int), int> _poseIndex = [];
    private readonly TwistoffModel _board;

    public PieceModel(TwistoffModel board, PieceDef def)
    {
        _board = board;
        Def = def;
        var min = new Vector2(def.Cells.Min(c => c.X), def.Cells.Min(c => c.Y));
        var max = new Vector2(def.Cells.Max(c => c.X), def.Cells.Max(c => c.Y));
        var spacing = board.Def.Spacing;
        var centre = board.World(new Lattice(0, 0)) + ((min + max) / 2f * spacing);
        Origin = centre;
        var cornerOrigin = centre - board.World(new Lattice(0, 0));
        Outline = PieceShape.Outline(def.Cells, cornerOrigin, spacing);
        LocalHoles = [.. def.Holes.Select(h => board.World(h) - centre)];
        CentreOfMass = PieceShape.Centroid(Outline, LocalHoles);
        Intern(centre, 0f);
    }

    public PieceDef Def { get; }

    public Vector2 Origin { get; }

    public List<Vector2> Outline { get; }

    public Vector2[] LocalHoles { get; }

    public Vector2 CentreOfMass { get; }

    public IReadOnlyList<Pose> Poses => _poses;

    /// <summary>The pose hanging from the board hole <paramref name="hole"/> through its own hole <paramref name="k"/>, turning from <paramref name="from"/>.</summary>
    public int Hang(int from, int k, int hole)
    {
        var current = _poses[from];
        var lever = CentreOfMass - LocalHoles[k];
        var pivot = _board.HoleWorld[hole];
        float angle;
        if (lever.Length() < BalanceTolerance)
        {
            // Balanced on the pin: it keeps the turn it has.
            angle = current.Angle;
        }
        else
        {
            angle = (-MathF.PI / 2f) - MathF.Atan2(lever.Y, lever.X);
        }

        var position = pivot - PieceShape.Rotate(LocalHoles[k], angle);
        return Intern(position, angle);
    }

    /// <summary>The angle in radians between straight down and the line from the pin to the centre of mass, in a pose.</summary>
    public float FromDown(int pose, int k)
    {
        var lever = PieceShape.Rotate(CentreOfMass - LocalHoles[k], _poses[pose].Angle);
        if (lever.Length() < BalanceTolerance)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(-lever.Y / lever.Length(), -1f, 1f));
    }

    /// <summary>The piece's own hole that sits at a board hole in a pose, or −1.</summary>
    public int HoleIndexAt(int pose, int hole) => Array.IndexOf(_poses[pose].HoleAt, hole);

    private int Intern(Vector2 position, float angle)
    {
        angle = MathF.IEEERemainder(angle, MathF.Tau);
        var key = ((int)MathF.Round(position.X * 100f), (int)MathF.Round(position.Y * 100f), (int)MathF.Round(angle * 200f));
        if (_poseIndex.TryGetValue(key, out var index))
        {
            return index;
        }

        _poses.Add(Measure(position, angle));
        _poseIndex[key] = _poses.Count - 1;
        return _poses.Count - 1;
    }

    /// <summary>True when the whole piece lies within the rectangle, in a pose.</summary>
    public bool Within(int pose, Vector2 min, Vector2 max)
    {
        var p = _poses[pose];
        foreach (var v in Outline)
        {
            var w = p.Position + PieceShape.Rotate(v, p.Angle);
            if (w.X < min.X || w.Y < min.Y || w.X > max.X || w.Y > max.Y)
            {
                return false;
            }
        }

        return true;
    }

    private Pose Measure(Vector2 position, float angle)
    {
        var covers = 0UL;
        var near = 0UL;
        var ambiguous = false;
        var holeAt = new int[LocalHoles.Length];
        Array.Fill(holeAt, -1);
        for (var h = 0; h < _board.HoleWorld.Length; h++)
        {
            var q = PieceShape.Rotate(_board.HoleWorld[h] - position, -angle);
            var inHole = -1;
            var nearest = float.MaxValue;
            for (var k = 0; k < LocalHoles.Length; k++)
            {
                var d = Vector2.Distance(q, LocalHoles[k]);
                if (d < nearest)
                {
                    nearest = d;
                    inHole = k;
                }
            }

            if (PieceShape.Inside(Outline, q))
            {
                // The rim of the piece's own hole lies inside the release query too.
                near |= 1UL << h;
                if (nearest <= AlignTolerance)
                {
                    holeAt[inHole] = h;
                    continue;
                }

                // Off the centre of a hole, the rim is too near to say whether the game's query finds it.
                covers |= 1UL << h;
                ambiguous |= nearest < 0.1f;
                continue;
            }

            var edge = PieceShape.BoundaryDistance(Outline, q);
            if (edge < CoverRadius)
            {
                covers |= 1UL << h;
            }

            if (edge < ReleaseRadius)
            {
                near |= 1UL << h;
            }

            if (MathF.Abs(edge - CoverRadius) < Margin || MathF.Abs(edge - ReleaseRadius) < Margin)
            {
                ambiguous = true;
            }
        }

        return new Pose(position, angle, covers, near, holeAt, ambiguous);
    }
}

using System.Numerics;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// The abstract puzzle the game's physics plays out: screws in holes, pieces that rest in poses. A move takes a
/// screw out of one hole and puts it in an empty uncovered one; a piece left on no screw falls, on one it hangs
/// below that screw, on two or more it stays. Positions are arrays of piece states plus the screw holes.
/// </summary>
public sealed class TwistoffModel
{
    /// <summary>A piece this close to hanging straight down does not move while a screw travels.</summary>
    private const float StillAngle = 0.5f * MathF.PI / 180f;

    /// <summary>From this far off, a piece swings clear of a hole during the 0.4 s a screw travels.</summary>
    private const float SwingAngle = 30f * MathF.PI / 180f;

    /// <summary>Closer to balancing on top of its pin than this, a piece might stay up; such moves are refused.</summary>
    private const float TopAngle = 20f * MathF.PI / 180f;

    public TwistoffModel(BoardDef def)
    {
        Def = def;
        if (def.Holes.Count > 64)
        {
            throw new ArgumentException("at most 64 holes", nameof(def));
        }

        HoleWorld = [.. def.Holes.Select(World)];
        Pieces = [.. def.Pieces.Select(p => new PieceModel(this, p))];
        for (var h = 0; h < def.Holes.Count; h++)
        {
            if (def.Kinds[h] == HoleKind.Ads)
            {
                AdsMask |= 1UL << h;
            }
        }
    }

    public BoardDef Def { get; }

    public Vector2[] HoleWorld { get; }

    public PieceModel[] Pieces { get; }

    public ulong AdsMask { get; }

    /// <summary>The world point of a lattice point: the lattice is centred on the board, which sits a little above the middle of the screen.</summary>
    public Vector2 World(Lattice l) => new(
        (l.X - ((Def.Width - 1) / 2f)) * Def.Spacing,
        ((l.Y - ((Def.Height - 1) / 2f)) * Def.Spacing) + BoardCentreY);

    public const float BoardCentreY = 0.3f;

    public TwistoffPosition Start()
    {
        var screws = 0UL;
        for (var h = 0; h < Def.Holes.Count; h++)
        {
            if (Def.Kinds[h] == HoleKind.Screw)
            {
                screws |= 1UL << h;
            }
        }

        var pieces = new PieceState[Pieces.Length];
        for (var i = 0; i < Pieces.Length; i++)
        {
            var pins = 0UL;
            foreach (var h in Pieces[i].Poses[0].HoleAt)
            {
                if (h >= 0 && (screws & (1UL << h)) != 0)
                {
                    pins |= 1UL << h;
                }
            }

            pieces[i] = new PieceState(false, true, 0, pins);
        }

        return new TwistoffPosition(screws, pieces);
    }

    /// <summary>Holes covered by a piece still on the board.</summary>
    public ulong Covered(TwistoffPosition p)
    {
        var covered = 0UL;
        for (var i = 0; i < Pieces.Length; i++)
        {
            if (!p.Pieces[i].Gone)
            {
                covered |= Pieces[i].Poses[p.Pieces[i].Pose].Covers;
            }
        }

        return covered;
    }

    /// <summary>Empty holes a selected screw may go to: not locked, not covered.</summary>
    public ulong Targets(TwistoffPosition p, ulong opened = 0UL)
    {
        var all = Def.Holes.Count == 64 ? ulong.MaxValue : (1UL << Def.Holes.Count) - 1;
        return all & ~p.Screws & ~(AdsMask & ~opened) & ~Covered(p);
    }

    /// <summary>The position after moving the screw in <paramref name="from"/> to <paramref name="to"/>, or null when the game's answer is too close to call.</summary>
    public TwistoffPosition? Move(TwistoffPosition p, int from, int to)
    {
        var s = 1UL << from;
        var pieces = (PieceState[])p.Pieces.Clone();
        var moving = new bool[pieces.Length];

        // The screw leaves: pieces already free to move hang on what is left, or drop, while it travels.
        for (var i = 0; i < pieces.Length; i++)
        {
            var st = pieces[i];
            if (st.Gone || (st.Pins & s) == 0)
            {
                continue;
            }

            st = st with { Pins = st.Pins & ~s };
            pieces[i] = st;
            if (st.Kinematic)
            {
                continue;
            }

            var count = System.Numerics.BitOperations.PopCount(st.Pins);
            if (count == 0)
            {
                moving[i] = true;
                continue;
            }

            if (count == 1)
            {
                var pin = System.Numerics.BitOperations.TrailingZeroCount(st.Pins);
                var k = Pieces[i].HoleIndexAt(st.Pose, pin);
                var off = Pieces[i].FromDown(st.Pose, k);
                if (off > StillAngle)
                {
                    if (off < SwingAngle && Pieces[i].HoleIndexAt(st.Pose, to) >= 0)
                    {
                        return null;
                    }

                    moving[i] = true;
                }
            }
        }

        // The screw arrives: it goes through every resting piece whose hole lies under it.
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!pieces[i].Gone && !moving[i] && Pieces[i].HoleIndexAt(pieces[i].Pose, to) >= 0)
            {
                pieces[i] = pieces[i] with { Pins = pieces[i].Pins | (1UL << to) };
            }
        }

        // The pieces round the hole it left are let go, and everything that lost a screw finds its rest.
        for (var i = 0; i < pieces.Length; i++)
        {
            var st = pieces[i];
            var lost = (p.Pieces[i].Pins & s) != 0;
            if (st.Gone || !lost)
            {
                continue;
            }

            st = st with { Kinematic = false };
            var count = System.Numerics.BitOperations.PopCount(st.Pins);
            if (count == 0)
            {
                st = new PieceState(true, false, 0, 0UL);
            }
            else if (count == 1)
            {
                var pin = System.Numerics.BitOperations.TrailingZeroCount(st.Pins);
                var k = Pieces[i].HoleIndexAt(st.Pose, pin);
                if (k < 0)
                {
                    return null;
                }

                if (Pieces[i].FromDown(st.Pose, k) > MathF.PI - TopAngle)
                {
                    return null;
                }

                var pose = Pieces[i].Hang(st.Pose, k, pin);
                if (Pieces[i].Poses[pose].Ambiguous)
                {
                    return null;
                }

                st = st with { Pose = pose };
            }

            pieces[i] = st;
        }

        return new TwistoffPosition((p.Screws & ~s) | (1UL << to), pieces);
    }

    public static bool Solved(TwistoffPosition p)
    {
        foreach (var st in p.Pieces)
        {
            if (!st.Gone)
            {
                return false;
            }
        }

        return true;
    }
}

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

    private TwistoffPosition? _start;
    private string? _startFault;
    private readonly List<int> _faulty = [];

    public BoardDef Def { get; }

    public Vector2[] HoleWorld { get; }

    public PieceModel[] Pieces { get; }

    public ulong AdsMask { get; }

    /// <summary>The world point of a lattice point: the lattice is centred on the board, which sits a little above the middle of the screen.</summary>
    public Vector2 World(Lattice l) => new(
        (l.X - ((Def.Width - 1) / 2f)) * Def.Spacing,
        ((l.Y - ((Def.Height - 1) / 2f)) * Def.Spacing) + BoardCentreY);

    public const float BoardCentreY = 0.3f;

    /// <summary>
    /// The position the level starts in. A piece on one screw starts hanging at rest below it, so nothing swings
    /// before the player has moved anything.
    /// </summary>
    public TwistoffPosition Start() => _start ??= MakeStart();

    /// <summary>
    /// Why the starting position cannot be built as drawn, or null: a piece hanging where the game's answer is too
    /// close to call, off the board, over a screw it has no hole for, or on other than one screw once it hangs.
    /// </summary>
    public string? StartFault
    {
        get
        {
            _ = Start();
            return _startFault;
        }
    }

    /// <summary>The pieces whose start is at fault, in order.</summary>
    public IReadOnlyList<int> FaultyPieces
    {
        get
        {
            _ = Start();
            return _faulty;
        }
    }

    private TwistoffPosition MakeStart()
    {
        var screws = 0UL;
        for (var h = 0; h < Def.Holes.Count; h++)
        {
            if (Def.Kinds[h] == HoleKind.Screw)
            {
                screws |= 1UL << h;
            }
        }

        var half = new Vector2(Def.Width * Def.Spacing, Def.Height * Def.Spacing) / 2f;
        var centre = new Vector2(0f, BoardCentreY);
        var pieces = new PieceState[Pieces.Length];
        for (var i = 0; i < Pieces.Length; i++)
        {
            var pose = 0;
            var pins = PinsIn(i, 0, screws);
            if (System.Numerics.BitOperations.PopCount(pins) == 1)
            {
                var pin = System.Numerics.BitOperations.TrailingZeroCount(pins);
                var k = Pieces[i].HoleIndexAt(0, pin);
                if (Pieces[i].FromDown(0, k) > StillAngle)
                {
                    pose = Pieces[i].Hang(0, k, pin);
                    var p = Pieces[i].Poses[pose];
                    pins = PinsIn(i, pose, screws);
                    Fault(i, p.Ambiguous ? $"piece {i} hangs too near a hole to call"
                        : !Pieces[i].Within(pose, centre - half, centre + half) ? $"piece {i} hangs off the board"
                        : System.Numerics.BitOperations.PopCount(pins) != 1 ? $"piece {i} hangs onto another screw"
                        : null);
                }
            }

            if ((Pieces[i].Poses[pose].Covers & screws) != 0)
            {
                Fault(i, $"piece {i} lies over a screw it has no hole for");
            }

            pieces[i] = new PieceState(false, true, pose, pins);
        }

        return new TwistoffPosition(screws, pieces);
    }

    private void Fault(int piece, string? why)
    {
        if (why == null)
        {
            return;
        }

        _startFault ??= why;
        if (!_faulty.Contains(piece))
        {
            _faulty.Add(piece);
        }
    }

    private ulong PinsIn(int piece, int pose, ulong screws)
    {
        var pins = 0UL;
        foreach (var h in Pieces[piece].Poses[pose].HoleAt)
        {
            if (h >= 0 && (screws & (1UL << h)) != 0)
            {
                pins |= 1UL << h;
            }
        }

        return pins;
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
            if (st.Gone)
            {
                continue;
            }

            if (!lost)
            {
                // Let go but still held where it rests: it stays, and from now on moves as soon as a screw of it leaves.
                if (st.Kinematic && (Pieces[i].Poses[st.Pose].Near & s) != 0)
                {
                    pieces[i] = st with { Kinematic = false };
                }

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

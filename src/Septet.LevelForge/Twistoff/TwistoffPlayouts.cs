using System.Numerics;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Twistoff;

/// <summary>
/// A beginner at random: from the start, each move takes a random screw that holds a piece to a random free hole,
/// never looking ahead, until the level is won, nothing can move, or <see cref="MaxMoves"/> have gone by. A play
/// that can no longer be won when it ends has walked into a dead end (a dead end never leads out of one, so the
/// end decides). Where the rest of the board is too big to search to its end, the play counts as undecided.
/// </summary>
public static class TwistoffPlayouts
{
    public const int Plays = 200;

    public const int MaxMoves = 60;

    /// <summary>Positions searched from the end of one play before it counts as undecided.</summary>
    public const int ProofLimit = 20_000;

    public static StuckShare Sample(TwistoffModel model, ulong seed, ulong opened = 0UL, int plays = Plays, int limit = ProofLimit)
    {
        var random = new ForgeRandom(seed);
        var moves = new List<TwistoffPosition>();
        var ends = new List<TwistoffPosition>();
        int undecided = 0, won = 0;
        for (var play = 0; play < plays; play++)
        {
            var p = model.Start();
            for (var m = 0; m < MaxMoves && !TwistoffModel.Solved(p); m++)
            {
                moves.Clear();
                var targets = model.Targets(p, opened);
                var holding = 0UL;
                foreach (var st in p.Pieces)
                {
                    holding |= st.Gone ? 0UL : st.Pins;
                }

                for (var screws = p.Screws & holding; screws != 0; screws &= screws - 1)
                {
                    var from = BitOperations.TrailingZeroCount(screws);
                    for (var t = targets; t != 0; t &= t - 1)
                    {
                        if (model.Move(p, from, BitOperations.TrailingZeroCount(t)) is { } next)
                        {
                            moves.Add(next);
                        }
                    }
                }

                if (moves.Count == 0)
                {
                    break;
                }

                p = moves[random.Next(0, moves.Count)];
            }

            if (TwistoffModel.Solved(p))
            {
                won++;
                continue;
            }

            var r = TwistoffSolver.Shortest(model, p, opened, limit);
            if (r.Solution == null)
            {
                if (r.Complete)
                {
                    ends.Add(p);
                }
                else
                {
                    undecided++;
                }
            }
        }

        return new StuckShare(plays, ends.Count, undecided, ends) { Won = won };
    }

    /// <summary>The share of the dead ends random play walked into that can be won again once the ad holes are open, or −1 when it walked into none.</summary>
    public static double Rescued(TwistoffModel model, StuckShare share, int limit = ProofLimit)
    {
        if (share.Ends.Count == 0 || model.AdsMask == 0)
        {
            return -1;
        }

        var rescued = 0;
        foreach (var p in share.Ends)
        {
            if (TwistoffSolver.Shortest(model, p, model.AdsMask, limit).Solution != null)
            {
                rescued++;
            }
        }

        return (double)rescued / share.Ends.Count;
    }
}

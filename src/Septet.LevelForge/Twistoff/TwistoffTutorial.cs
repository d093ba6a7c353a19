namespace Septet.LevelForge.Twistoff;

/// <summary>
/// The first level, the lesson: a bar on two screws over a short post on one, and two spare holes. The hand
/// shows three moves: one screw of the bar to a spare hole (the bar swings), its other screw into the hole
/// the first one left (the bar drops), then the post's screw to the other spare hole.
/// </summary>
public static class TwistoffTutorial
{
    public const int Btn1 = 1;
    public const int Btn2 = 0;
    public const int Btn3 = 2;
    public const int Btn4 = 4;
    public const int Btn5 = 3;

    public static BoardDef Board()
    {
        var bar = new PieceDef([new(1, 3), new(2, 3), new(3, 3)], [new(1, 3), new(3, 3)], 0, 0);
        var post = new PieceDef([new(2, 0), new(2, 1)], [new(2, 1)], 0, 1);
        Lattice[] holes = [new(1, 5), new(1, 3), new(3, 3), new(2, 1), new(4, 1)];
        HoleKind[] kinds = [HoleKind.None, HoleKind.Screw, HoleKind.Screw, HoleKind.Screw, HoleKind.None];
        return new BoardDef(5, 6, holes, kinds, [bar, post]);
    }

    public static IReadOnlyList<ScrewMove> Moves { get; } = [new(Btn1, Btn2), new(Btn3, Btn1), new(Btn5, Btn4)];

    public static TwistoffLevel Level()
    {
        var level = TwistoffGenerator.Evaluate(0, Board()) ?? throw new InvalidOperationException("the lesson cannot be solved");
        if (level.Solution.Count != Moves.Count || TwistoffSolver.Play(new TwistoffModel(level.Board), Moves) is not { } line || !TwistoffModel.Solved(line[^1]))
        {
            throw new InvalidOperationException("the lesson is not solved by exactly its three moves");
        }

        return level with { Solution = Moves };
    }
}

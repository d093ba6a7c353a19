namespace Septet.LevelForge.Voltwise;

/// <summary>A generated level with its proof: the shortest solution and how the naive player fares.</summary>
public sealed record VoltLevel(int Index, VoltRecipe Recipe, VoltPuzzle Puzzle, IReadOnlyList<VoltMove> Solution, bool NaiveWins, int Attempts)
{
    /// <summary>Share of hasty plays (random drags, none undone) that end stuck.</summary>
    public double FailShare { get; } = VoltSolver.RandomFailShare(new VoltRules(Puzzle));

    public double Difficulty => VoltSolver.Difficulty(Solution.Count, FailShare);

    /// <summary>What beats the naive player here (see <see cref="VoltSolver.NaiveTrap"/>).</summary>
    public string Trap { get; } = VoltSolver.NaiveTrap(new VoltRules(Puzzle));

    /// <summary>Share of the orders of taking the plugs in which the naive player fails.</summary>
    public double OrderFailShare { get; } = VoltSolver.NaiveOrderFailShare(new VoltRules(Puzzle));

    /// <summary>The device kinds the naive player leaves elsewhere than the stored solution does.</summary>
    public string Misled { get; } = VoltSolver.Misled(new VoltRules(Puzzle), Solution);
}
